/*
 * Checks that the result-file reader answers any bytes with a verdict and never with an exception.
 * Named seed files pin down which contents are accepted, and the same folder then feeds a seeded
 * fuzzer whose inputs go through the reader one by one. A refusal must also leave the value at its
 * defaults.
 */
using Warline.Game.Quality;

namespace Warline.Game.Tests.Quality;

[Collection(TestCollections.NoEngine)]
public class QualityReaderFuzzTests
{
    static string CorpusFolder => Path.Combine(AppContext.BaseDirectory, "QualityCorpus");

    [Theory]
    [InlineData("done-level3.dat", true)]
    [InlineData("fresh.dat", true)]
    [InlineData("long-library.dat", true)]
    [InlineData("other-class.dat", false)]
    [InlineData("level-as-int64.dat", false)]
    [InlineData("string-root.dat", false)]
    [InlineData("int-array-root.dat", false)]
    [InlineData("string-member.dat", false)]
    [InlineData("nested-reference.dat", false)]
    public void Each_seed_file_gets_its_verdict(string file, bool accepted)
    {
        var bytes = File.ReadAllBytes(Path.Combine(CorpusFolder, file));
        Assert.Equal(accepted, QualityValueReader.TryRead(new MemoryStream(bytes), out _, out var problem));
        // The reason is empty exactly when the file is accepted, so a refusal without an
        // explanation fails too.
        Assert.Equal(accepted, problem == "");
    }

    [Fact]
    public void No_exception_escapes_the_reader_over_100000_mutated_and_random_inputs()
    {
        // The fixed seed makes input number i the same on each run with the same corpus.
        var inputs = new QualityFuzzInputs(seed: 20240611, QualityFuzzInputs.LoadCorpus(CorpusFolder));
        int accepted = 0;
        for (int i = 0; i < 100_000; i++)
        {
            var input = inputs.Next();
            bool ok;
            QualityValue read;
            try { ok = QualityValueReader.TryRead(new MemoryStream(input), out read, out _); }
            catch (Exception ex)
            {
                // The whole input is printed as hex, so a failing case can be kept as a new seed
                // file.
                Assert.Fail($"input {i} ({Convert.ToHexString(input)}) threw {ex.GetType().Name}: {ex.Message}");
                // Assert.Fail throws, but the compiler does not count on that and needs this exit
                // to see ok and read as assigned below.
                return;
            }
            if (ok) accepted++;
            else Assert.True(!read.areSettingsDone && read.qualityValue == 0, $"input {i} was refused but left values behind");
        }
        // Mutations that keep a file readable must exist, or the fuzzer only ever tests the first byte.
        Assert.InRange(accepted, 1, 99_999);
    }
}
