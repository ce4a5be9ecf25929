namespace Valtorin.SoundGen.Synthesis;

/// <summary>
/// Memoryless soft knee: untouched below <c>threshold</c>, above it bent along tanh so the output
/// never reaches 1. Tames drum peaks in the music bus without pumping.
/// </summary>
public sealed class SoftLimiter : ISampleProcessor
{
    private readonly double threshold;

    public SoftLimiter(double threshold)
    {
        this.threshold = Math.Clamp(threshold, 0.1, 0.99);
    }

    public double Process(double input)
    {
        double magnitude = Math.Abs(input);
        if (magnitude <= threshold)
        {
            return input;
        }

        double headroom = 1.0 - threshold;
        double bent = threshold + headroom * Math.Tanh((magnitude - threshold) / headroom);
        return Math.CopySign(bent, input);
    }
}
