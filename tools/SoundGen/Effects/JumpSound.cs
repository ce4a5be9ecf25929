using Valtorin.SoundGen.Synthesis;

namespace Valtorin.SoundGen.Effects;

/// <summary>Springy upward blip: a pulse gliding up a bit over an octave and a half, a sine an octave below for body.</summary>
public sealed class JumpSound : ISoundRecipe
{
    public string FileName => "jump.wav";

    public double PeakDb => -4.0;

    public SampleBuffer Render(int sampleRate)
    {
        var buffer = new SampleBuffer(sampleRate, 0.2, loops: false);
        var envelope = new AdsrEnvelope(0.004, 0.16, 0.0, 0.02);
        var pitch = new PitchSweep(290.0, 880.0, 0.12, Curve: 0.7);

        var pulse = new ToneVoice { Shape = Waveform.Square, Duty = 0.25, Envelope = envelope, LowPassHz = 5000.0 };
        pulse.Play(buffer, 0.0, 0.17, pitch, 0.6);

        var body = new ToneVoice { Shape = Waveform.Sine, Envelope = envelope };
        body.Play(buffer, 0.0, 0.17, t => pitch.At(t) * 0.5, 0.5);
        return buffer;
    }
}
