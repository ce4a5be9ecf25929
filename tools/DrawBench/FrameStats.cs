namespace Valtorin.Tools.DrawBench;

/// <summary>Per-frame samples kept in a buffer made once, so recording them allocates nothing.</summary>
public sealed class FrameStats
{
    private readonly double[] samples;

    public FrameStats(int capacity)
    {
        samples = new double[Math.Max(1, capacity)];
    }

    public int Count { get; private set; }

    public void Add(double value)
    {
        if (Count < samples.Length)
        {
            samples[Count++] = value;
        }
    }

    /// <summary>The nearest-rank percentile of the samples so far.</summary>
    public double Percentile(double p)
    {
        if (Count == 0)
        {
            return 0;
        }
        double[] sorted = samples[..Count];
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(p / 100.0 * Count) - 1;
        return sorted[Math.Clamp(rank, 0, Count - 1)];
    }
}
