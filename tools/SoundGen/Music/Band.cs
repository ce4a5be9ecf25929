using Valtorin.SoundGen.Synthesis;

namespace Valtorin.SoundGen.Music;

/// <summary>The instruments of the tune. Pulses for the tune, a triangle bass, all softened by low-pass.</summary>
public static class Band
{
    public static ToneVoice Lead { get; } = new()
    {
        Shape = Waveform.Square,
        Duty = 0.25,
        Envelope = new AdsrEnvelope(0.006, 0.14, 0.7, 0.07),
        VibratoSemitones = 0.12,
        VibratoHz = 5.5,
        VibratoDelay = 0.2,
        LowPassHz = 5200.0,
    };

    public static ToneVoice Harmony { get; } = new()
    {
        Shape = Waveform.Square,
        Duty = 0.5,
        Envelope = new AdsrEnvelope(0.01, 0.15, 0.5, 0.07),
        LowPassHz = 2600.0,
    };

    public static ToneVoice Arpeggio { get; } = new()
    {
        Shape = Waveform.Square,
        Duty = 0.125,
        Envelope = new AdsrEnvelope(0.002, 0.09, 0.3, 0.04),
        LowPassHz = 3500.0,
        HighPassHz = 180.0,
    };

    public static ToneVoice Pad { get; } = new()
    {
        Shape = Waveform.Triangle,
        Envelope = new AdsrEnvelope(0.18, 0.4, 0.75, 0.35),
        VibratoSemitones = 0.06,
        VibratoHz = 4.0,
        VibratoDelay = 0.3,
    };

    public static ToneVoice Bass { get; } = new()
    {
        Shape = Waveform.Triangle,
        Envelope = new AdsrEnvelope(0.004, 0.18, 0.7, 0.04),
    };

    /// <summary>A dark pulse under the triangle so the bass line still reads on small speakers.</summary>
    public static ToneVoice BassEdge { get; } = new()
    {
        Shape = Waveform.Square,
        Duty = 0.5,
        Envelope = new AdsrEnvelope(0.004, 0.12, 0.4, 0.04),
        LowPassHz = 700.0,
    };
}
