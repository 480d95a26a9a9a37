using System.Text;

namespace Warline.Game.Quality;

/// <summary>
/// Writes a <see cref="QualityValue"/> as a one-record MS-NRBF stream: the serialization header, the library, one
/// class with its member names and types, the two values and the message end.
/// </summary>
public static class QualityValueWriter
{
    const byte SerializedStreamHeader = 0, ClassWithMembersAndTypes = 5, MessageEnd = 11, BinaryLibrary = 12;
    const byte BinaryTypePrimitive = 0, PrimitiveBoolean = 1, PrimitiveInt32 = 8;
    const int RootId = 1, LibraryId = 2;

    /// <summary>The library name written by default: the simple name of the assembly that defines the record.</summary>
    public static string DefaultLibraryName => typeof(QualityValue).Assembly.GetName().Name!;

    public static byte[] ToBytes(QualityValue value) => ToBytes(value, DefaultLibraryName);

    public static byte[] ToBytes(QualityValue value, string libraryName)
    {
        using var buffer = new MemoryStream();
        Write(buffer, value, libraryName);
        return buffer.ToArray();
    }

    public static void Write(Stream stream, QualityValue value, string libraryName)
    {
        // BinaryWriter is little-endian and writes strings with a 7-bit variable-length byte count, as the format wants.
        using var w = new BinaryWriter(stream, new UTF8Encoding(false), leaveOpen: true);
        w.Write(SerializedStreamHeader);
        w.Write(RootId);
        w.Write(-1);            // header id
        w.Write(1);             // major version
        w.Write(0);             // minor version

        w.Write(BinaryLibrary);
        w.Write(LibraryId);
        w.Write(libraryName);

        w.Write(ClassWithMembersAndTypes);
        w.Write(RootId);
        w.Write(nameof(QualityValue));
        w.Write(2);
        w.Write(nameof(QualityValue.areSettingsDone));
        w.Write(nameof(QualityValue.qualityValue));
        w.Write(BinaryTypePrimitive);
        w.Write(BinaryTypePrimitive);
        w.Write(PrimitiveBoolean);
        w.Write(PrimitiveInt32);
        w.Write(LibraryId);
        w.Write(value.areSettingsDone);
        w.Write(value.qualityValue);

        w.Write(MessageEnd);
    }
}
