using Valtorin.SoundGen.Synthesis;

namespace Valtorin.SoundGen.Effects;

/// <summary>
/// Spinning saw, a one-second loop. Every partial and every modulation runs a whole number of
/// cycles per second, so the waveform at the last sample continues exactly into the first.
/// </summary>
public sealed class SawLoop : ISoundRecipe
{
    private const double MotorHz = 120.0;
    private const int TeethHz = 40;

    public string FileName => "loop_saw.wav";

    public double PeakDb => -6.0;

    public SampleBuffer Render(int sampleRate)
    {
        var buffer = new SampleBuffer(sampleRate, 1.0, loops: true);
        var motor = new SampleBuffer(sampleRate, 1.0, loops: true);
        var grit = new SampleBuffer(sampleRate, 1.0, loops: true);
        var noise = new NoiseGenerator(4242);
        var motorOscillator = new Oscillator(Waveform.Sawtooth, sampleRate);
        double twoPi = 2.0 * Math.PI;

        for (int i = 0; i < buffer.Length; i++)
        {
            double t = (double)i / sampleRate;

            // ±2 Hz wow at 2 Hz integrates to zero over the second, keeping the motor's phase whole.
            motor.Samples[i] = (float)(motorOscillator.Next(MotorHz + 2.0 * Math.Sin(twoPi * 2.0 * t)) * 0.35);

            double wobble = 1.0 - 0.25 * (0.5 + 0.5 * Math.Sin(twoPi * 6.0 * t));
            double whine = 0.20 * Math.Sin(twoPi * 1800.0 * t)
                + 0.11 * Math.Sin(twoPi * 2700.0 * t + 0.7)
                + 0.06 * Math.Sin(twoPi * 3960.0 * t + 1.9);
            buffer.Samples[i] = (float)(whine * wobble);

            double tooth = Math.Pow(0.5 + 0.5 * Math.Sin(twoPi * TeethHz * t), 8.0);
            grit.Samples[i] = (float)(noise.Next() * (0.25 + 0.75 * tooth) * 0.5);
        }

        motor.Apply(new OnePoleLowPass(sampleRate, 900.0));
        grit.Apply(new OnePoleHighPass(sampleRate, 3500.0));
        grit.Apply(new OnePoleLowPass(sampleRate, 9000.0));
        buffer.Mix(motor, 0, 1.0);
        buffer.Mix(grit, 0, 1.0);
        return buffer;
    }
}
