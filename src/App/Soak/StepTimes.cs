namespace Fireworks.App.Soak;

/// <summary>
/// A minute's step times as a histogram of 0.01 ms buckets up to 100 ms (and the longest): the
/// same few KB however many steps a minute runs, so the soak's own figures do not show up in the
/// heap it measures (a list of two million times a minute grew by 16 MB when one minute ran more).
/// </summary>
internal sealed class StepTimes
{
    private const double BucketMs = 0.01;
    private readonly long[] _counts = new long[10_000];

    public long Count { get; private set; }

    public double MaxMs { get; private set; }

    public void Add(double ms)
    {
        _counts[Math.Clamp((int)(ms / BucketMs), 0, _counts.Length - 1)]++;
        Count++;
        MaxMs = Math.Max(MaxMs, ms);
    }

    /// <summary>The step time below which a share <paramref name="q"/> of the steps lie, to a bucket.</summary>
    public double Quantile(double q)
    {
        long wanted = (long)Math.Ceiling(q * Count), seen = 0;
        for (int i = 0; i < _counts.Length; i++)
            if ((seen += _counts[i]) >= wanted && seen > 0) return (i + 1) * BucketMs;
        return MaxMs;
    }

    public void Clear()
    {
        Array.Clear(_counts);
        Count = 0;
        MaxMs = 0;
    }
}
