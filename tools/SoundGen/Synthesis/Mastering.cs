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
        if (buffer.Loops)
        {
            SubtractMean(buffer);
        }
        else
        {
            // Lift slow drift out of the thumps first; the fades then take out what is left.
            buffer.Apply(new OnePoleHighPass(buffer.SampleRate, 20.0));
            FadeEdges(buffer, FadeInSeconds, FadeOutSeconds);
        }

        NormalisePeak(buffer, targetPeakDb);
    }

    /// <summary>Subtracting a constant keeps a loop periodic, so its seam is untouched.</summary>
    public static void SubtractMean(SampleBuffer buffer)
    {
        double mean = SignalLevels.Mean(buffer.Samples);
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer.Samples[i] = (float)(buffer.Samples[i] - mean);
        }
    }

    /// <summary>
    /// Raised-cosine fades, so the first and last samples are exactly zero, and a constant offset
    /// taken out under the same window, sized so the faded result has zero mean. Subtracting the
    /// plain mean before fading would be partly undone by the fade.
    /// </summary>
    public static void FadeEdges(SampleBuffer buffer, double fadeInSeconds, double fadeOutSeconds)
    {
        int fadeIn = Math.Min(buffer.Length, buffer.ToIndex(fadeInSeconds));
        int fadeOut = Math.Min(buffer.Length, buffer.ToIndex(fadeOutSeconds));

        double weighted = 0.0;
        double weights = 0.0;
        for (int i = 0; i < buffer.Length; i++)
        {
            double w = Window(i, buffer.Length, fadeIn, fadeOut);
            weighted += w * buffer.Samples[i];
            weights += w * w;
        }

        // Chosen so that the sum of w·(x − offset·w) is zero.
        double offset = weights > 0.0 ? weighted / weights : 0.0;
        for (int i = 0; i < buffer.Length; i++)
        {
            double w = Window(i, buffer.Length, fadeIn, fadeOut);
            buffer.Samples[i] = (float)(w * buffer.Samples[i] - offset * w * w);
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

    private static double Window(int index, int length, int fadeIn, int fadeOut)
    {
        double w = 1.0;
        if (index < fadeIn)
        {
            w *= RaisedCosine((double)index / fadeIn);
        }

        int fromEnd = length - 1 - index;
        if (fromEnd < fadeOut)
        {
            w *= RaisedCosine((double)fromEnd / fadeOut);
        }

        return w;
    }

    private static double RaisedCosine(double x) => 0.5 - 0.5 * Math.Cos(Math.PI * Math.Clamp(x, 0.0, 1.0));
}
