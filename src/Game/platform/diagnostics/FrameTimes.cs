namespace Valtorin.Platform.Diagnostics;

/// <summary>
/// Frame durations in a histogram made once: 0.1 µs bins up to 20 ms, longer ones counted apart with their
/// maximum. Recording allocates nothing and costs the same for a minute or for three hours of frames.
/// </summary>
public sealed class FrameTimes
{
    private const double BinMicros = 0.1;
    private const int Bins = 200_000;

    private readonly int[] bins = new int[Bins];
    private long overflow;

    public long Count { get; private set; }

    public double MaxMicros { get; private set; }

    public double TotalMicros { get; private set; }

    public void Add(double micros)
    {
        Count++;
        TotalMicros += micros;
        if (micros > MaxMicros)
        {
            MaxMicros = micros;
        }
        long bin = (long)(micros / BinMicros);
        if (bin < Bins)
        {
            bins[bin < 0 ? 0 : bin]++;
        }
        else
        {
            overflow++;
        }
    }

    /// <summary>The nearest-rank percentile (0 to 100) in microseconds, to the bin's upper edge; a rank that falls
    /// among the overflow reports the maximum.</summary>
    public double Percentile(double p)
    {
        if (Count == 0)
        {
            return 0;
        }
        long rank = Math.Max(1, (long)Math.Ceiling(p / 100.0 * Count));
        long seen = 0;
        for (int i = 0; i < Bins; i++)
        {
            seen += bins[i];
            if (seen >= rank)
            {
                return Math.Min((i + 1) * BinMicros, MaxMicros);
            }
        }
        return MaxMicros;
    }

    public double MeanMicros => Count == 0 ? 0 : TotalMicros / Count;

    /// <summary>Frames longer than the histogram's range (20 ms).</summary>
    public long Overflow => overflow;
}
