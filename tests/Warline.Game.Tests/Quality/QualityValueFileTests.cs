/*
 * Fixes the binary layout of the saved calibration result from both sides, writer and reader.
 * DoneAtLevel3 builds the expected file by hand, so the writer is checked against bytes it did not
 * produce, and round trips then tie the reader to the writer. The remaining tests cut, flip or
 * replace parts of a payload, with NrbfPayload composing the foreign ones. They share one rule: a
 * refused file gives false, a reason and a value still at its defaults.
 */
using System.Text;
using Warline.Game.Quality;
using static Warline.Game.Tests.Quality.NrbfPayload;

namespace Warline.Game.Tests.Quality;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(TestCollections.NoEngine)]
public class QualityValueFileTests
{
    // The whole file for a finished calibration at level 3, written out from the layout by hand.
    static byte[] DoneAtLevel3(string library)
    {
        // The length written further down is in UTF-8 bytes, not characters, so the name is
        // encoded first.
        var lib = Encoding.UTF8.GetBytes(library);
        var expected = new List<byte>();
        // Stream header, 17 bytes: record type 0, root id 1, header id -1, then version 1 and 0,
        // each integer little-endian.
        expected.AddRange(Convert.FromHexString("00" + "01000000" + "FFFFFFFF" + "01000000" + "00000000"));
        // Library record with id 2; the class record names the same id at its end to say where the
        // class belongs.
        expected.AddRange(Convert.FromHexString("0C" + "02000000"));
        // One byte holds the length only up to 127, so this helper must not be given a longer
        // library name.
        expected.Add((byte)lib.Length);
        expected.AddRange(lib);
        // Class record with object id 1, the root id that the header points to.
        expected.AddRange(Convert.FromHexString("05" + "01000000"));
        expected.Add(12); expected.AddRange("QualityValue"u8.ToArray());
        // Two members follow; their names, their types and later their values all keep this same
        // order.
        expected.AddRange(Convert.FromHexString("02000000"));
        expected.Add(15); expected.AddRange("areSettingsDone"u8.ToArray());
        expected.Add(12); expected.AddRange("qualityValue"u8.ToArray());
        // Both members are tagged primitive (00 00), then typed Boolean (01) and Int32 (08); the
        // last four bytes refer back to library 2.
        expected.AddRange(Convert.FromHexString("00" + "00" + "01" + "08" + "02000000"));
        // The values: true, then 3 as a little-endian integer, closed by the message-end record
        // 0B.
        expected.AddRange(Convert.FromHexString("01" + "03000000" + "0B"));
        return expected.ToArray();
    }

    [Fact]
    public void A_done_calibration_at_level_3_is_written_byte_for_byte()
    {
        var written = QualityValueWriter.ToBytes(new QualityValue { areSettingsDone = true, qualityValue = 3 });

        Assert.Equal("Warline.Game", QualityValueWriter.DefaultLibraryName);
        // 87 bytes are fixed: header 17, library record 5, class record up to its types 46 with
        // the two name lengths, library reference included, values and end 6, and the rest in the
        // member names' own bytes. With one length byte and the 12-byte name the file is 100 bytes
        // long.
        Assert.Equal(87 + 1 + "Warline.Game".Length, written.Length);
        Assert.Equal(Convert.ToHexString(DoneAtLevel3("Warline.Game")), Convert.ToHexString(written));
        Assert.Equal(Convert.FromHexString("01030000000B"), written[^6..]);
    }

    [Fact]
    public void A_library_name_of_128_bytes_or_more_takes_a_two_byte_length()
    {
        var library = new string('L', 200);
        var written = QualityValueWriter.ToBytes(new QualityValue { qualityValue = 5 }, library);

        Assert.Equal(87 + 2 + 200, written.Length);
        // The length starts at offset 22, after the 17-byte header and 5 bytes of library record.
        // 200 is split into groups of seven bits, low group first: 0x48 with the continuation bit
        // gives 0xC8, and the remaining 1 gives 0x01.
        Assert.Equal(new byte[] { 0xC8, 0x01 }, written[22..24]);
        Assert.True(QualityValueReader.TryRead(new MemoryStream(written), out var read, out _));
        Assert.Equal(5, read.qualityValue);
    }

    /// <summary>
    /// Levels of -1 and int.MaxValue come back unchanged, so the reader does not limit the range; a
    /// caller that uses the level as an index has to check it.
    /// </summary>
    [Theory]
    [InlineData(false, 0, "Warline.Game")]
    [InlineData(true, 3, "Warline.Game")]
    [InlineData(true, 5, "Some.Other.Library, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null")]
    [InlineData(false, -1, "x")]
    [InlineData(true, int.MaxValue, "Warline.Game")]
    public void What_the_writer_writes_the_reader_reads_back_whatever_the_library(bool done, int level, string library)
    {
        var written = QualityValueWriter.ToBytes(new QualityValue { areSettingsDone = done, qualityValue = level }, library);

        Assert.True(QualityValueReader.TryRead(new MemoryStream(written), out var read, out var problem), problem);
        Assert.Equal(done, read.areSettingsDone);
        Assert.Equal(level, read.qualityValue);
    }

    [Fact]
    public void Every_truncation_of_a_good_file_is_refused_and_leaves_the_defaults()
    {
        var good = QualityValueWriter.ToBytes(new QualityValue { areSettingsDone = true, qualityValue = 3 });
        // Runs from an empty file to one lacking just its last byte, so the message-end record is
        // required even when both values are already present.
        for (int length = 0; length < good.Length; length++)
        {
            bool ok = QualityValueReader.TryRead(new MemoryStream(good[..length]), out var read, out var problem);
            Assert.False(ok, $"a file cut to {length} bytes was accepted");
            Assert.False(read.areSettingsDone);
            Assert.Equal(0, read.qualityValue);
            Assert.NotEqual("", problem);
        }
    }

    [Fact]
    public void A_flipped_bit_outside_the_values_is_refused_or_changes_nothing()
    {
        var good = QualityValueWriter.ToBytes(new QualityValue { areSettingsDone = true, qualityValue = 3 });
        // For this 100-byte file the values start at 94: the flag at 94, the level at 95 to 98 and
        // the end record at 99.
        int valuesStart = good.Length - 6;   // the boolean, the 32-bit level, then the message end
        for (int bit = 0; bit < good.Length * 8; bit++)
        {
            var bad = (byte[])good.Clone();
            bad[bit / 8] ^= (byte)(1 << (bit % 8));
            bool ok = QualityValueReader.TryRead(new MemoryStream(bad), out var read, out _);
            // The end record is counted as outside the values, so a flip there has to be refused
            // or harmless. A flip inside them may be accepted with another flag or level, and that
            // is not checked.
            bool inValues = bit / 8 >= valuesStart && bit / 8 < good.Length - 1;
            if (!ok)
            {
                Assert.False(read.areSettingsDone, $"bit {bit}: a refused file left a done flag");
                Assert.Equal(0, read.qualityValue);
            }
            else if (!inValues)
            {
                // A flip can be accepted here without harm, for instance in the library name,
                // which the reader does not compare with its own.
                Assert.True(read.areSettingsDone, $"bit {bit}: accepted with another done flag");
                Assert.Equal(3, read.qualityValue);
            }
        }
    }

    /// <summary>
    /// The class payloads differ from a readable file in one point each, such as a type, a name, an
    /// id or a missing record, so a refusal shows that this very point is checked.
    /// </summary>
    public static TheoryData<string, byte[]> ForeignPayloads() => new()
    {
        { "not NRBF at all", "{\"qualityValue\": 3}"u8.ToArray() },
        { "a lone string record", new NrbfPayload().Header().String(1, "QualityValue").End().ToArray() },
        { "another class", new NrbfPayload().Header().Library(2, "Warline.Game")
            .Class(1, "Settings", 2, ("areSettingsDone", BoolCode, Value(true)), ("qualityValue", IntCode, Value(3))).End().ToArray() },
        { "the class in a namespace", new NrbfPayload().Header().Library(2, "Warline.Game")
            .Class(1, "Other.QualityValue", 2, ("areSettingsDone", BoolCode, Value(true)), ("qualityValue", IntCode, Value(3))).End().ToArray() },
        { "the level as a 64-bit integer", new NrbfPayload().Header().Library(2, "Warline.Game")
            .Class(1, "QualityValue", 2, ("areSettingsDone", BoolCode, Value(true)), ("qualityValue", LongCode, Value(3L))).End().ToArray() },
        { "the level as a double", new NrbfPayload().Header().Library(2, "Warline.Game")
            .Class(1, "QualityValue", 2, ("areSettingsDone", BoolCode, Value(true)), ("qualityValue", DoubleCode, Value(3.0))).End().ToArray() },
        { "the done flag as an integer", new NrbfPayload().Header().Library(2, "Warline.Game")
            .Class(1, "QualityValue", 2, ("areSettingsDone", IntCode, Value(1)), ("qualityValue", IntCode, Value(3))).End().ToArray() },
        { "the level missing", new NrbfPayload().Header().Library(2, "Warline.Game")
            .Class(1, "QualityValue", 2, ("areSettingsDone", BoolCode, Value(true))).End().ToArray() },
        { "no message end", new NrbfPayload().Header().Library(2, "Warline.Game")
            .Class(1, "QualityValue", 2, ("areSettingsDone", BoolCode, Value(true)), ("qualityValue", IntCode, Value(3))).ToArray() },
        { "a class in an undeclared library", new NrbfPayload().Header()
            .Class(1, "QualityValue", 2, ("areSettingsDone", BoolCode, Value(true)), ("qualityValue", IntCode, Value(3))).End().ToArray() },
        { "a root id that names no record", new NrbfPayload().Header(rootId: 7).Library(2, "Warline.Game")
            .Class(1, "QualityValue", 2, ("areSettingsDone", BoolCode, Value(true)), ("qualityValue", IntCode, Value(3))).End().ToArray() },
    };

    [Theory]
    [MemberData(nameof(ForeignPayloads))]
    public void A_foreign_payload_is_refused_with_a_reason_and_leaves_the_defaults(string what, byte[] payload)
    {
        bool ok = QualityValueReader.TryRead(new MemoryStream(payload), out var read, out var problem);

        Assert.False(ok, what);
        Assert.False(read.areSettingsDone);
        Assert.Equal(0, read.qualityValue);
        Assert.NotEqual("", problem);
    }

    [Fact]
    public void Members_in_another_order_are_read_by_name()
    {
        // The order is reversed and the library is a foreign one, so neither position nor library
        // may decide which value is which.
        var payload = new NrbfPayload().Header().Library(2, "Anything")
            .Class(1, "QualityValue", 2, ("qualityValue", IntCode, Value(4)), ("areSettingsDone", BoolCode, Value(true))).End().ToArray();

        Assert.True(QualityValueReader.TryRead(new MemoryStream(payload), out var read, out var problem), problem);
        Assert.True(read.areSettingsDone);
        Assert.Equal(4, read.qualityValue);
    }
}
