/*
 * Synthesises a soft landing thud in one 0.12 s buffer by mixing a falling sine with a shorter
 * burst of band-limited noise, both starting at once.
 */
using Valtorin.SoundGen.Synthesis;

namespace Valtorin.SoundGen.Effects;

/// <summary>Soft paw on stone: a short falling sine thump under a muffled noise pat.</summary>
public sealed class LandingSound : ISoundRecipe
{
    public string FileName => "landing.wav";

    public double PeakDb => -6.0;

    public SampleBuffer Render(int sampleRate)
    {
        var buffer = new SampleBuffer(sampleRate, 0.12, loops: false);

        var thump = new ToneVoice { Shape = Waveform.Sine, Envelope = AdsrEnvelope.Pluck(0.002, 0.09) };
        // The sweep reaches 58 Hz at 0.06 s, and the remaining 0.04 s stays on that low pitch.
        thump.Play(buffer, 0.0, 0.1, new PitchSweep(150.0, 58.0, 0.06), 0.9);

        var pat = new ToneVoice
        {
            Shape = Waveform.Noise,
            Envelope = AdsrEnvelope.Pluck(0.001, 0.035),
            LowPassHz = 1100.0,
            HighPassHz = 150.0,
        };
        pat.Play(buffer, 0.0, 0.04, sampleRate, 0.9);
        return buffer;
    }
}
