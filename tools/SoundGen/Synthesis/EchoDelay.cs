namespace Valtorin.SoundGen.Synthesis;

/// <summary>
/// Feedback delay. Repeats are low-passed on every pass so they darken as they fade, like a room.
/// </summary>
public sealed class EchoDelay : ISampleProcessor
{
    private readonly double[] line;
    private readonly double feedback;
    private readonly double wet;
    private readonly OnePoleLowPass damping;
    private int position;

    public EchoDelay(int sampleRate, double delaySeconds, double feedback, double wet, double dampingHz = 4500.0)
    {
        line = new double[Math.Max(1, (int)Math.Round(delaySeconds * sampleRate))];
        this.feedback = feedback;
        this.wet = wet;
        damping = new OnePoleLowPass(sampleRate, dampingHz);
    }

    public double Process(double input)
    {
        double delayed = line[position];
        line[position] = input + damping.Process(delayed) * feedback;
        position = (position + 1) % line.Length;
        return input + delayed * wet;
    }
}
