/*
 * Synthesises a wasp passing by in two stages. A sawtooth and a quieter pulse an octave higher are
 * first played into a raw buffer, then each sample is filtered, given a loudness flutter and added
 * to the output buffer.
 */
using Valtorin.SoundGen.Synthesis;

namespace Valtorin.SoundGen.Effects;

/// <summary>
/// Wasp fly-by: a buzzy sawtooth whose pitch and loudness flutter at the wing-beat rate, with a
/// small doppler rise and fall over the 0.6 s.
/// </summary>
public sealed class WaspCall : ISoundRecipe
{
    private const double Duration = 0.6;
    private const double WingHz = 23.0;

    public string FileName => "call_wasp.wav";

    public double PeakDb => -5.0;

    public SampleBuffer Render(int sampleRate)
    {
        var buffer = new SampleBuffer(sampleRate, Duration, loops: false);
        var raw = new SampleBuffer(sampleRate, Duration, loops: false);

        Func<double, double> pitch = t =>
        {
            // The factor runs from 1.0 through 1.09 at 0.3 s to 0.94 at 0.6 s, so the base pitch
            // goes from 185 Hz to about 202 and down to 174, before the wing flutter.
            double doppler = 1.0 + 0.12 * Math.Sin(Math.PI * t / Duration) - 0.06 * t / Duration;
            return 185.0 * doppler * (1.0 + 0.05 * Math.Sin(2.0 * Math.PI * WingHz * t));
        };

        var envelope = new AdsrEnvelope(0.09, 0.1, 0.85, 0.16);
        var saw = new ToneVoice { Shape = Waveform.Sawtooth, Envelope = envelope };
        var pulse = new ToneVoice { Shape = Waveform.Square, Duty = 0.2, Envelope = envelope };
        // Stopping the note 0.17 s early leaves room for the 0.16 s release before the buffer
        // ends.
        saw.Play(raw, 0.0, Duration - 0.17, pitch, 0.6);
        pulse.Play(raw, 0.0, Duration - 0.17, t => pitch(t) * 2.0, 0.18);

        var lowPass = new OnePoleLowPass(sampleRate, 2600.0);
        var lowPass2 = new OnePoleLowPass(sampleRate, 4000.0);
        var highPass = new OnePoleHighPass(sampleRate, 140.0);
        for (int i = 0; i < raw.Length; i++)
        {
            double t = (double)i / sampleRate;
            // Ranges from 0.7 to 1.0 on the same sine as the pitch flutter, so the sound is
            // quietest where its pitch peaks.
            double flutter = 1.0 - 0.3 * (0.5 + 0.5 * Math.Sin(2.0 * Math.PI * WingHz * t));
            // The filters carry state between samples, so the samples must pass through in order.
            double s = highPass.Process(lowPass2.Process(lowPass.Process(raw.Samples[i])));
            buffer.Add(i, s * flutter);
        }

        return buffer;
    }
}
