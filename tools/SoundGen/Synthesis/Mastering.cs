namespace Valtorin.SoundGen.Synthesis;

/// <summary>
/// Last steps before a sound is written: remove DC, fade the edges of one-shots, and scale to
/// the sound's target peak. Scaling by the measured peak means nothing can clip.
/// </summary>
public static class Mastering
{
    /// <summary>Fade-in long enough to hide a step, short enough to keep the attack.</summary>
    public const double FadeInSeconds = 0.0015;

    public const double FadeOutSeconds = 0.012;

    public static void Finish(SampleBuffer buffer, double targetPeakDb)
    {
        RemoveDc(buffer);
        if (!buffer.Loops)
        {
            FadeEdges(buffer, FadeInSeconds, FadeOutSeconds);
        }

        NormalisePeak(buffer, targetPeakDb);
    }

    /// <summary>
    /// A loop loses its mean, which keeps it periodic; a one-shot goes through a 20 Hz high-pass,
    /// which starts from silence, so its first sample stays at zero.
    /// </summary>
    public static void RemoveDc(SampleBuffer buffer)
    {
        if (buffer.Loops)
        {
            double mean = SignalLevels.Mean(buffer.Samples);
            for (int i = 0; i < buffer.Length; i++)
            {
                buffer.Samples[i] = (float)(buffer.Samples[i] - mean);
            }

            return;
        }

        buffer.Apply(new OnePoleHighPass(buffer.SampleRate, 20.0));
    }

    /// <summary>Raised-cosine fades, so the first and last samples are exactly zero.</summary>
    public static void FadeEdges(SampleBuffer buffer, double fadeInSeconds, double fadeOutSeconds)
    {
        int fadeIn = Math.Min(buffer.Length, buffer.ToIndex(fadeInSeconds));
        for (int i = 0; i < fadeIn; i++)
        {
            buffer.Samples[i] = (float)(buffer.Samples[i] * RaisedCosine((double)i / fadeIn));
        }

        int fadeOut = Math.Min(buffer.Length, buffer.ToIndex(fadeOutSeconds));
        for (int i = 0; i < fadeOut; i++)
        {
            int index = buffer.Length - 1 - i;
            buffer.Samples[index] = (float)(buffer.Samples[index] * RaisedCosine((double)i / fadeOut));
        }
    }

    public static void NormalisePeak(SampleBuffer buffer, double targetPeakDb)
    {
        double peak = SignalLevels.Peak(buffer.Samples);
        if (peak > 0.0)
        {
            buffer.Scale(Decibels.ToLinear(targetPeakDb) / peak);
        }
    }

    private static double RaisedCosine(double x) => 0.5 - 0.5 * Math.Cos(Math.PI * Math.Clamp(x, 0.0, 1.0));
}
