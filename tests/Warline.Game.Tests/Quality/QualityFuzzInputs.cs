/*
 * Produces an endless, repeatable run of byte arrays for fuzzing a file reader. Next picks a kind
 * with one draw from ten: one in ten is pure noise, one in ten is noise behind a real header, and
 * the rest are corpus files changed one to four times by Mutate. All draws come from one seeded
 * generator, so the same seed, corpus order and sequence of calls give the same inputs, and an
 * added or reordered draw changes everything after it.
 */
namespace Warline.Game.Tests.Quality;

/// <summary>
/// A seeded stream of inputs for the result-file reader: mutations of the seed corpus (bit flips, interesting
/// bytes and integers, insertions, deletions, truncations, splices) and random bytes, with and without a valid
/// stream header in front.
/// </summary>
public sealed class QualityFuzzInputs
{
    static readonly byte[] InterestingBytes = { 0x00, 0x01, 0x02, 0x05, 0x0B, 0x0C, 0x0F, 0x7F, 0x80, 0xFF };
    static readonly int[] InterestingInts = { 0, 1, 2, -1, 255, 256, 0x7FFF, 0x10000, int.MaxValue, int.MinValue, 1 << 30 };

    readonly System.Random random;
    readonly IReadOnlyList<byte[]> corpus;

    public QualityFuzzInputs(int seed, IReadOnlyList<byte[]> corpus)
    {
        if (corpus.Count == 0) throw new ArgumentException("The fuzzer needs at least one seed input.", nameof(corpus));
        random = new System.Random(seed);
        this.corpus = corpus;
    }

    /// <summary>The seed files kept beside the tests, in name order so a seed gives the same run everywhere.</summary>
    public static List<byte[]> LoadCorpus(string folder) =>
        Directory.GetFiles(folder, "*.dat").Order(StringComparer.Ordinal).Select(File.ReadAllBytes).ToList();

    public byte[] Next()
    {
        int kind = random.Next(10);
        if (kind == 0) return RandomBytes(random.Next(0, 300));
        // The stream header is 17 bytes, one record byte and four 32-bit integers, so the first
        // corpus file must be at least that long or the span throws.
        if (kind == 1) return [.. corpus[0].AsSpan(0, 17), .. RandomBytes(random.Next(0, 200))];
        // The list is a copy, so mutations never reach the shared corpus.
        var data = new List<byte>(corpus[random.Next(corpus.Count)]);
        int mutations = 1 + random.Next(4);
        for (int i = 0; i < mutations; i++) Mutate(data);
        return data.ToArray();
    }

    void Mutate(List<byte> data)
    {
        int at = data.Count == 0 ? 0 : random.Next(data.Count);
        // A case whose guard fails drops to the default, which overwrites one byte, or does
        // nothing when the data is empty.
        switch (random.Next(9))
        {
            case 0 when data.Count > 0: data[at] ^= (byte)(1 << random.Next(8)); break;
            case 1 when data.Count > 0: data[at] = InterestingBytes[random.Next(InterestingBytes.Length)]; break;
            case 2 when data.Count >= 4:
                // Leaves room for four whole bytes: with 4 bytes of data the only start is 0, with
                // 10 it is 0 to 6.
                at = random.Next(data.Count - 3);
                var v = BitConverter.GetBytes(InterestingInts[random.Next(InterestingInts.Length)]);
                for (int k = 0; k < 4; k++) data[at + k] = v[k];
                break;
            case 3: data.InsertRange(at, RandomBytes(1 + random.Next(8))); break;
            case 4 when data.Count > 0: data.RemoveRange(at, Math.Min(data.Count - at, 1 + random.Next(8))); break;
            case 5: data.RemoveRange(at, data.Count - at); break;
            case 6 when data.Count > 0:
                int len = Math.Min(data.Count - at, 1 + random.Next(24));
                // GetRange copies the piece before the insertion shifts anything, so the source
                // and target may overlap.
                data.InsertRange(random.Next(data.Count), data.GetRange(at, len));
                break;
            case 7:
                var other = corpus[random.Next(corpus.Count)];
                // The tail taken from the other file starts at its own random offset, so the
                // joined result usually breaks in the middle of a record.
                int from = random.Next(other.Length);
                data.RemoveRange(at, data.Count - at);
                data.AddRange(other.AsSpan(from).ToArray());
                break;
            default: if (data.Count > 0) data[at] = (byte)random.Next(256); break;
        }
    }

    byte[] RandomBytes(int n)
    {
        var b = new byte[n];
        random.NextBytes(b);
        return b;
    }
}
