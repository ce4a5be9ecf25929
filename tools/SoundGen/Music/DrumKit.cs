/*
 * Turns one drum stroke into sound by playing one or two short voices into the caller's buffer at
 * a given time. The voices are shared static settings; Play picks them by sound and scales each by
 * the stroke's velocity. DrumPattern decides on which beats strokes fall, and MusicLoop converts
 * those beats into the seconds expected here.
 */
using Valtorin.SoundGen.Synthesis;

namespace Valtorin.SoundGen.Music;

/// <summary>Synthesised drums: a pitch-dropping sine kick, a noise-and-tone snare, noise hats.</summary>
public static class DrumKit
{
    /// <summary>
    /// Attack and decay end at 0.221 s, inside the 0.24 s gate that Play passes, so the release
    /// starts from silence. Lengthening the decay means lengthening that gate too.
    /// </summary>
    private static readonly ToneVoice KickBody = new() { Shape = Waveform.Sine, Envelope = new AdsrEnvelope(0.001, 0.22, 0.0, 0.02) };

    private static readonly ToneVoice KickClick = new()
    {
        Shape = Waveform.Noise,
        Envelope = AdsrEnvelope.Pluck(0.0005, 0.006),
        LowPassHz = 3000.0,
    };

    private static readonly ToneVoice SnareRattle = new()
    {
        Shape = Waveform.Noise,
        Envelope = AdsrEnvelope.Pluck(0.001, 0.15),
        HighPassHz = 1200.0,
        LowPassHz = 8000.0,
    };

    private static readonly ToneVoice SnareBody = new() { Shape = Waveform.Triangle, Envelope = AdsrEnvelope.Pluck(0.001, 0.07) };

    private static readonly ToneVoice ClosedHat = new()
    {
        Shape = Waveform.Noise,
        Envelope = AdsrEnvelope.Pluck(0.0005, 0.035),
        HighPassHz = 7000.0,
    };

    private static readonly ToneVoice OpenHat = new()
    {
        Shape = Waveform.Noise,
        Envelope = AdsrEnvelope.Pluck(0.001, 0.2),
        HighPassHz = 6500.0,
    };

    public static void Play(SampleBuffer target, double seconds, DrumSound sound, double velocity)
    {
        int rate = target.SampleRate;
        switch (sound)
        {
            case DrumSound.Kick:
                KickBody.Play(target, seconds, 0.24, new PitchSweep(165.0, 48.0, 0.08), velocity * 0.7);
                // The noise voices get the sample rate in the argument where pitched voices take a
                // frequency or sweep.
                KickClick.Play(target, seconds, 0.006, rate, velocity * 0.25);
                break;
            case DrumSound.Snare:
                SnareRattle.Play(target, seconds, 0.16, rate, velocity * 0.8);
                SnareBody.Play(target, seconds, 0.08, new PitchSweep(230.0, 175.0, 0.04), velocity * 0.6);
                break;
            case DrumSound.ClosedHat:
                ClosedHat.Play(target, seconds, 0.04, rate, velocity);
                break;
            case DrumSound.OpenHat:
                OpenHat.Play(target, seconds, 0.2, rate, velocity);
                break;
        }
    }
}
