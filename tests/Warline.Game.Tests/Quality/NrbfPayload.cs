/*
 * Appends one record per call to a byte stream, in the order of the calls, so a readable payload
 * needs Header first, then the records, then End. Order, ids and type codes are not checked, which
 * lets a test write a payload that is well formed but wrong.
 */
using System.Text;

namespace Warline.Game.Tests.Quality;

/// <summary>Builds small MS-NRBF payloads by hand, so the reader can be fed records our writer never makes.</summary>
sealed class NrbfPayload
{
    readonly MemoryStream bytes = new();
    readonly BinaryWriter w;

    public NrbfPayload() => w = new BinaryWriter(bytes, new UTF8Encoding(false));

    /// <summary>
    /// The root id has to match the id given to the main Class record; the tests use 1 for both.
    /// </summary>
    public NrbfPayload Header(int rootId = 1)
    {
        w.Write((byte)0); w.Write(rootId); w.Write(-1); w.Write(1); w.Write(0);
        return this;
    }

    public NrbfPayload Library(int id, string name)
    {
        w.Write((byte)12); w.Write(id); w.Write(name);
        return this;
    }

    /// <summary>A class record whose members are all primitives: (name, primitive type code, value writer).</summary>
    public NrbfPayload Class(int id, string className, int libraryId, params (string name, byte primitiveType, Action<BinaryWriter> value)[] members)
    {
        // The format groups by kind, not by member: all names, then all type bytes, then all
        // values, hence the separate loops.
        w.Write((byte)5); w.Write(id); w.Write(className); w.Write(members.Length);
        foreach (var m in members) w.Write(m.name);
        foreach (var _ in members) w.Write((byte)0);
        foreach (var m in members) w.Write(m.primitiveType);
        w.Write(libraryId);
        foreach (var m in members) m.value(w);
        return this;
    }

    public NrbfPayload String(int id, string value)
    {
        w.Write((byte)6); w.Write(id); w.Write(value);
        return this;
    }

    public NrbfPayload Raw(params byte[] raw)
    {
        w.Write(raw);
        return this;
    }

    public NrbfPayload End()
    {
        w.Write((byte)11);
        return this;
    }

    public byte[] ToArray()
    {
        w.Flush();
        return bytes.ToArray();
    }

    /// <summary>
    /// The code must agree with the Value overload beside it: an int takes four bytes and a long
    /// eight, so a mismatch shifts whatever follows.
    /// </summary>
    public const byte BoolCode = 1, DoubleCode = 6, IntCode = 8, LongCode = 9;

    public static Action<BinaryWriter> Value(bool v) => w => w.Write(v);
    public static Action<BinaryWriter> Value(int v) => w => w.Write(v);
    public static Action<BinaryWriter> Value(long v) => w => w.Write(v);
    public static Action<BinaryWriter> Value(double v) => w => w.Write(v);
}
