namespace Tiffin.Backend.Raylib;

/// <summary>
/// Durations in milliseconds counted into logarithmic buckets, so a run of any length keeps the same
/// few kilobytes. Each bucket is 1 % wider than the one below it, so a percentile read back is within
/// half a percent of the true sample; the smallest and largest samples are kept exactly.
/// </summary>
public sealed class TimeHistogram
{
    private const double Smallest = 0.001;   // 1 µs: everything below counts here
    private const double Largest = 600_000;  // ten minutes: everything above counts here
    private static readonly double Growth = Math.Log(1.01);
    private static readonly int BucketCount = (int)Math.Ceiling(Math.Log(Largest / Smallest) / Growth) + 2;

    private readonly long[] _counts = new long[BucketCount];

    public long Count { get; private set; }
    public double Min { get; private set; }
    public double Max { get; private set; }

    public void Add(double ms)
    {
        if (double.IsNaN(ms)) return;
        if (Count == 0 || ms < Min) Min = ms;
        if (Count == 0 || ms > Max) Max = ms;
        Count++;
        _counts[BucketOf(ms)]++;
    }

    /// <summary>The nearest-rank percentile (p in 0..100); 0 with no samples.</summary>
    public double Percentile(double p)
    {
        if (Count == 0) return 0;
        long rank = Math.Clamp((long)Math.Ceiling(p / 100.0 * Count), 1, Count);
        long seen = 0;
        for (int i = 0; i < _counts.Length; i++)
        {
            seen += _counts[i];
            if (seen >= rank) return Math.Clamp(Middle(i), Min, Max);
        }
        return Max;
    }

    private static int BucketOf(double ms)
    {
        if (ms <= Smallest) return 0;
        if (ms >= Largest) return BucketCount - 1;
        return Math.Clamp(1 + (int)(Math.Log(ms / Smallest) / Growth), 1, BucketCount - 2);
    }

    /// <summary>The geometric middle of a bucket's range.</summary>
    private static double Middle(int bucket)
    {
        if (bucket == 0) return Smallest;
        if (bucket == BucketCount - 1) return Largest;
        return Smallest * Math.Exp((bucket - 0.5) * Growth);
    }
}
