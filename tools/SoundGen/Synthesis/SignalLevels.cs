/*
 * Each measurement walks the span once and accumulates in double, which keeps rounding error small
 * over long blocks. An empty block measures 0 in all three, so LevelReport can pass on a file
 * without samples.
 */
namespace Valtorin.SoundGen.Synthesis;

/// <summary>Peak, RMS and mean of a block of samples in linear units.</summary>
public static class SignalLevels
{
    public static double Peak(ReadOnlySpan<float> samples)
    {
        double peak = 0.0;
        foreach (float s in samples)
        {
            peak = Math.Max(peak, Math.Abs(s));
        }

        return peak;
    }

    public static double Rms(ReadOnlySpan<float> samples)
    {
        if (samples.IsEmpty)
        {
            return 0.0;
        }

        double sum = 0.0;
        foreach (float s in samples)
        {
            // Widening before the multiplication forms the square in double rather than float.
            sum += (double)s * s;
        }

        return Math.Sqrt(sum / samples.Length);
    }

    public static double Mean(ReadOnlySpan<float> samples)
    {
        if (samples.IsEmpty)
        {
            return 0.0;
        }

        double sum = 0.0;
        foreach (float s in samples)
        {
            sum += s;
        }

        return sum / samples.Length;
    }
}
