using Warline.Game.Quality;
using Warline.Game.Tests.Quality;

namespace Warline.Bench;

/// <summary>
/// The quality result file: reading a good one, and a fuzz run of 100,000 mutated and random inputs through the
/// reader, each timed on its own (the goal: none over 10 ms, no exception).
/// </summary>
public sealed class QualitySuite : IBenchSuite
{
    public string Name => "quality";

    const int FuzzInputs = 100_000;
    const int FuzzSeed = 20240611;

    public void Run(BenchContext bench)
    {
        var good = QualityValueWriter.ToBytes(new QualityValue { areSettingsDone = true, qualityValue = 3 });
        bench.Measure("quality-read", 1, () => QualityValueReader.TryRead(new MemoryStream(good), out _, out _));
        bench.Measure("quality-write", 1, () => QualityValueWriter.ToBytes(new QualityValue { areSettingsDone = true, qualityValue = 3 }));

        var corpus = QualityFuzzInputs.LoadCorpus(Path.Combine(AppContext.BaseDirectory, "QualityCorpus"));
        var generator = new QualityFuzzInputs(FuzzSeed, corpus);
        var inputs = new byte[FuzzInputs][];
        for (int i = 0; i < inputs.Length; i++) inputs[i] = generator.Next();
        // Warm the decoder's paths up on a separate stream of inputs, so the first timed inputs do not pay for the JIT.
        var warm = new QualityFuzzInputs(FuzzSeed + 1, corpus);
        for (int i = 0; i < 20_000; i++) QualityValueReader.TryRead(new MemoryStream(warm.Next()), out _, out _);

        int accepted = 0;
        bench.MeasureEach("quality-fuzz", FuzzInputs, i =>
        {
            if (QualityValueReader.TryRead(new MemoryStream(inputs[i]), out _, out _)) accepted++;
        }, slowMicroseconds: 10_000, new Dictionary<string, object> { ["seed"] = FuzzSeed, ["corpus"] = corpus.Count });
        Console.Error.WriteLine($"quality-fuzz: {accepted} of {FuzzInputs} inputs read as a result, the rest refused; no exception escaped.");
    }
}
