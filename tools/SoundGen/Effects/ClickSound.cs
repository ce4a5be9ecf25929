/*
 * Synthesises a 50 ms interface click from two voices that start together in one buffer: a short
 * sine blip and a much shorter burst of high-passed noise.
 */
using Valtorin.SoundGen.Synthesis;

namespace Valtorin.SoundGen.Effects;

/// <summary>Crisp UI tick: a falling high sine blip with a tiny noise transient on top.</summary>
public sealed class ClickSound : ISoundRecipe
{
    public string FileName => "click.wav";

    public double PeakDb => -5.0;

    public SampleBuffer Render(int sampleRate)
    {
        var buffer = new SampleBuffer(sampleRate, 0.05, loops: false);

        var blip = new ToneVoice { Shape = Waveform.Sine, Envelope = AdsrEnvelope.Pluck(0.0008, 0.028) };
        // The pitch finishes falling after 12 ms, well inside the 30 ms blip.
        blip.Play(buffer, 0.0, 0.03, new PitchSweep(2300.0, 1500.0, 0.012), 0.8);

        var tick = new ToneVoice
        {
            Shape = Waveform.Noise,
            Envelope = AdsrEnvelope.Pluck(0.0003, 0.006),
            HighPassHz = 3000.0,
        };
        // Noise has no note of its own, so the sample rate is passed where a tone gives its
        // frequency.
        tick.Play(buffer, 0.0, 0.008, sampleRate, 0.5);
        return buffer;
    }
}
