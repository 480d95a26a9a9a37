namespace Warline.Bench;

/// <summary>One measured figure: the median time of one operation and the managed bytes it allocates.</summary>
public sealed record BenchResult(string Name, long N, double MedianMicroseconds, long AllocatedBytes, int Samples, long Operations);
