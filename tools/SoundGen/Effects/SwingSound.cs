using Valtorin.SoundGen.Synthesis;

namespace Valtorin.SoundGen.Effects;

/// <summary>
/// Rope grab: a creak of the rope taking the weight, then a whoosh of air whose band sweeps
/// up and back down as the swing passes, which is what makes noise read as movement.
/// </summary>
public sealed class SwingSound : ISoundRecipe
{
    private const double Duration = 0.35;

    public string FileName => "swing.wav";

    public double PeakDb => -3.0;

    public SampleBuffer Render(int sampleRate)
    {
        var buffer = new SampleBuffer(sampleRate, Duration, loops: false);
        AddWhoosh(buffer);
        AddCreak(buffer);
        return buffer;
    }

    private static void AddWhoosh(SampleBuffer buffer)
    {
        int rate = buffer.SampleRate;
        var noise = new NoiseGenerator(1201);
        var lowPass = new OnePoleLowPass(rate, 400.0);
        var lowPass2 = new OnePoleLowPass(rate, 400.0);
        var highPass = new OnePoleHighPass(rate, 250.0);
        var envelope = new AdsrEnvelope(0.13, 0.2, 0.0, 0.01);

        for (int i = 0; i < buffer.Length; i++)
        {
            double t = (double)i / rate;

            // Cutoff peaks at 0.14 s: 350 Hz → 2.6 kHz → 500 Hz.
            double swell = Math.Exp(-Math.Pow((t - 0.14) / 0.08, 2.0));
            double cutoff = 350.0 + 2250.0 * swell + 150.0 * t / Duration;
            lowPass.SetCutoff(cutoff);
            lowPass2.SetCutoff(cutoff);

            double s = highPass.Process(lowPass2.Process(lowPass.Process(noise.Next())));
            buffer.Add(i, s * envelope.At(t, 0.33) * 1.6);
        }
    }

    private static void AddCreak(SampleBuffer buffer)
    {
        // Stick-slip friction: a train of narrow pulses whose rate wobbles, filtered to a woody band.
        var creak = new ToneVoice
        {
            Shape = Waveform.Square,
            Duty = 0.08,
            Envelope = new AdsrEnvelope(0.01, 0.09, 0.0, 0.01),
            LowPassHz = 1800.0,
            HighPassHz = 350.0,
        };
        creak.Play(buffer, 0.0, 0.11, t => 95.0 + 35.0 * Math.Sin(2.0 * Math.PI * 9.0 * t) + 60.0 * t, 0.35);
    }
}
