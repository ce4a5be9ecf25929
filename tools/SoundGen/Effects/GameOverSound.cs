using Valtorin.SoundGen.Synthesis;

namespace Valtorin.SoundGen.Effects;

/// <summary>
/// Sad-but-cute "wah wah wah waaah": three falling semitone steps, then a long note that wobbles
/// and sags a semitone as it fades. Pulse over a triangle an octave below.
/// </summary>
public sealed class GameOverSound : ISoundRecipe
{
    private static readonly double[] StepHz = [783.99, 739.99, 698.46]; // G5, F#5, F5
    private const double LastHz = 659.26; // E5

    public string FileName => "gameover.wav";

    public double PeakDb => -4.0;

    public SampleBuffer Render(int sampleRate)
    {
        var buffer = new SampleBuffer(sampleRate, 1.2, loops: false);
        var stepEnvelope = new AdsrEnvelope(0.008, 0.1, 0.6, 0.04);
        var lead = new ToneVoice { Shape = Waveform.Square, Duty = 0.5, Envelope = stepEnvelope, LowPassHz = 3200.0 };
        var under = new ToneVoice { Shape = Waveform.Triangle, Envelope = stepEnvelope };

        for (int i = 0; i < StepHz.Length; i++)
        {
            double start = i * 0.2;
            lead.Play(buffer, start, 0.15, new PitchSweep(StepHz[i] * 1.01, StepHz[i], 0.03), 0.45);
            under.Play(buffer, start, 0.15, StepHz[i] * 0.5, 0.5);
        }

        var lastEnvelope = new AdsrEnvelope(0.01, 0.25, 0.7, 0.3);
        var lastLead = new ToneVoice
        {
            Shape = Waveform.Square,
            Duty = 0.5,
            Envelope = lastEnvelope,
            LowPassHz = 3200.0,
            VibratoSemitones = 0.35,
            VibratoHz = 6.0,
            VibratoDelay = 0.12,
        };
        var lastUnder = new ToneVoice { Shape = Waveform.Triangle, Envelope = lastEnvelope };
        var sag = new PitchSweep(LastHz, LastHz * 0.9439, 0.55, Curve: 2.5);
        lastLead.Play(buffer, 0.6, 0.28, sag, 0.45);
        lastUnder.Play(buffer, 0.6, 0.28, t => sag.At(t) * 0.5, 0.5);
        return buffer;
    }
}
