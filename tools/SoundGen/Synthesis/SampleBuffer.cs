namespace Valtorin.SoundGen.Synthesis;

/// <summary>
/// Mono float samples at a fixed rate. A looping buffer wraps writes that fall past either end
/// back into itself, so a note's tail near the seam sounds at the start and the loop has no seam.
/// A one-shot buffer drops them.
/// </summary>
public sealed class SampleBuffer
{
    public SampleBuffer(int sampleRate, double seconds, bool loops)
    {
        SampleRate = sampleRate;
        Loops = loops;
        Samples = new float[Math.Max(1, (int)Math.Round(seconds * sampleRate))];
    }

    public int SampleRate { get; }

    public bool Loops { get; }

    public float[] Samples { get; }

    public int Length => Samples.Length;

    public double Seconds => (double)Length / SampleRate;

    public int ToIndex(double seconds) => (int)Math.Round(seconds * SampleRate);

    public void Add(int index, double value)
    {
        if (Loops)
        {
            index %= Length;
            if (index < 0)
            {
                index += Length;
            }
        }
        else if ((uint)index >= (uint)Length)
        {
            return;
        }

        Samples[index] += (float)value;
    }

    /// <summary>Adds <paramref name="source"/> × <paramref name="gain"/> starting at <paramref name="offset"/>.</summary>
    public void Mix(SampleBuffer source, int offset, double gain)
    {
        for (int i = 0; i < source.Length; i++)
        {
            Add(offset + i, source.Samples[i] * gain);
        }
    }

    public void Scale(double gain)
    {
        for (int i = 0; i < Length; i++)
        {
            Samples[i] = (float)(Samples[i] * gain);
        }
    }

    /// <summary>
    /// Runs a stateful effect over the buffer. A loop is fed through once first and that output
    /// discarded, so the effect starts in the state the end of the loop leaves it in: filter
    /// memory and echo tails then cross the seam as they would in endless playback.
    /// </summary>
    public void Apply(ISampleProcessor processor)
    {
        if (Loops)
        {
            for (int i = 0; i < Length; i++)
            {
                processor.Process(Samples[i]);
            }
        }

        for (int i = 0; i < Length; i++)
        {
            Samples[i] = (float)processor.Process(Samples[i]);
        }
    }
}
