using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Text;

namespace Warline.Game.Quality;

/// <summary>
/// Reads a <see cref="QualityValue"/> from an MS-NRBF stream through the safe decoder, which loads no types and
/// trusts nothing. Anything but one record of the class "QualityValue" with a boolean "areSettingsDone" and a
/// 32-bit "qualityValue" is refused with a reason; the library name is not checked.
/// </summary>
public static class QualityValueReader
{
    public static bool TryRead(Stream stream, out QualityValue value, out string problem)
    {
        value = new QualityValue();
        try
        {
            if (!stream.CanSeek)
            {
                // The header check needs to look ahead; a small file is cheap to buffer.
                var copy = new MemoryStream();
                stream.CopyTo(copy);
                copy.Position = 0;
                stream = copy;
            }
            if (!NrbfDecoder.StartsWithPayloadHeader(stream))
            {
                problem = stream.Length == 0 ? "the file is empty" : "the file is not in the binary format data structure";
                return false;
            }
            var root = NrbfDecoder.Decode(stream, options: null, leaveOpen: true);
            if (root is not ClassRecord record || record.TypeName.FullName != nameof(QualityValue))
            {
                problem = $"the file holds a {Describe(root)}, not a {nameof(QualityValue)}";
                return false;
            }
            if (!TryMember(record, nameof(QualityValue.areSettingsDone), out bool done, out problem)) return false;
            if (!TryMember(record, nameof(QualityValue.qualityValue), out int level, out problem)) return false;
            value = new QualityValue { areSettingsDone = done, qualityValue = level };
            problem = "";
            return true;
        }
        catch (Exception ex) when (ex is SerializationException or NotSupportedException or EndOfStreamException
                                      or DecoderFallbackException or IOException)
        {
            problem = $"it cannot be decoded ({ex.GetType().Name}: {ex.Message})";
            return false;
        }
    }

    static bool TryMember<T>(ClassRecord record, string name, out T result, out string problem)
    {
        result = default!;
        if (!record.HasMember(name))
        {
            problem = $"the member '{name}' is missing";
            return false;
        }
        if (record.GetRawValue(name) is not T typed)
        {
            problem = $"the member '{name}' is not a {typeof(T).Name}";
            return false;
        }
        result = typed;
        problem = "";
        return true;
    }

    static string Describe(SerializationRecord root) => root switch
    {
        ClassRecord c => $"class '{c.TypeName.FullName}'",
        ArrayRecord => "array",
        _ => root.RecordType.ToString(),
    };
}
