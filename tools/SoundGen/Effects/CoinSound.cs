/*
 * Synthesises a two-note coin chime. Each note layers a low-passed square and a sine at the same
 * pitch, and an echo is then run over the finished mix.
 */
using Valtorin.SoundGen.Synthesis;

namespace Valtorin.SoundGen.Effects;

/// <summary>Bright two-note chime, a fifth up (D6 → A6), square plus sine with a short slap echo.</summary>
public sealed class CoinSound : ISoundRecipe
{
    private const double FirstHz = 1174.66;
    /// <summary>
    /// 1760 / 1174.66 is about 1.498, an equal-tempered fifth, so both constants must move together
    /// to keep the interval.
    /// </summary>
    private const double SecondHz = 1760.0;

    public string FileName => "coin.wav";

    public double PeakDb => -4.0;

    public SampleBuffer Render(int sampleRate)
    {
        var buffer = new SampleBuffer(sampleRate, 0.25, loops: false);

        var firstEnvelope = new AdsrEnvelope(0.002, 0.05, 0.7, 0.012);
        // Zero sustain lets the second note ring away over its 0.17 s, while the first holds at
        // 0.7 until it is cut short.
        var secondEnvelope = new AdsrEnvelope(0.002, 0.17, 0.0, 0.02);
        var square = new ToneVoice { Shape = Waveform.Square, Duty = 0.5, Envelope = firstEnvelope, LowPassHz = 7000.0 };
        var sine = new ToneVoice { Shape = Waveform.Sine, Envelope = firstEnvelope };
        square.Play(buffer, 0.0, 0.06, FirstHz, 0.35);
        sine.Play(buffer, 0.0, 0.06, FirstHz, 0.45);

        var squareRing = new ToneVoice { Shape = Waveform.Square, Duty = 0.5, Envelope = secondEnvelope, LowPassHz = 7000.0 };
        var sineRing = new ToneVoice { Shape = Waveform.Sine, Envelope = secondEnvelope };
        squareRing.Play(buffer, 0.065, 0.17, SecondHz, 0.35);
        sineRing.Play(buffer, 0.065, 0.17, SecondHz, 0.45);

        // Applied after both notes are mixed so that both are echoed.
        buffer.Apply(new EchoDelay(sampleRate, 0.055, 0.25, 0.22, 6000.0));
        return buffer;
    }
}
