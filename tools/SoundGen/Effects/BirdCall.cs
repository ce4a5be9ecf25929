/*
 * Synthesises a three-chirp bird call. Render places the chirps in one buffer, and Chirp mixes in
 * each as a sine plus a quieter sine at twice the pitch, both driven by the same envelope and
 * pitch function so that they swoop and warble together.
 */
using Valtorin.SoundGen.Synthesis;

namespace Valtorin.SoundGen.Effects;

/// <summary>"Tweet-tweet-tweeoo": two quick rising chirps and a longer falling one, with a fast warble.</summary>
public sealed class BirdCall : ISoundRecipe
{
    public string FileName => "call_bird.wav";

    public double PeakDb => -5.0;

    public SampleBuffer Render(int sampleRate)
    {
        var buffer = new SampleBuffer(sampleRate, 0.45, loops: false);
        Chirp(buffer, 0.00, 0.075, 2500.0, 3900.0);
        Chirp(buffer, 0.11, 0.075, 2600.0, 4100.0);
        Chirp(buffer, 0.22, 0.17, 4200.0, 2300.0);
        return buffer;
    }

    private static void Chirp(SampleBuffer buffer, double start, double length, double fromHz, double toHz)
    {
        var envelope = new AdsrEnvelope(0.006, length * 0.6, 0.45, 0.025);
        Func<double, double> pitch = t =>
        {
            // Overshoot past the target in the middle, then settle: a bird's "swoop".
            double x = Math.Clamp(t / length, 0.0, 1.0);
            // Glides by equal ratios, not equal steps in Hz: 2500 to 3900 passes about 3122
            // halfway, which the overshoot below lifts to about 3372. The clamp holds the target
            // pitch if t runs past the length.
            double glide = fromHz * Math.Pow(toHz / fromHz, x);
            return glide * (1.0 + 0.08 * Math.Sin(Math.PI * x)) * (1.0 + 0.025 * Math.Sin(2.0 * Math.PI * 48.0 * t));
        };

        var tone = new ToneVoice { Shape = Waveform.Sine, Envelope = envelope };
        var overtone = new ToneVoice { Shape = Waveform.Sine, Envelope = envelope };
        tone.Play(buffer, start, length, pitch, 0.8);
        overtone.Play(buffer, start, length, t => pitch(t) * 2.0, 0.12);
    }
}
