namespace Valtorin.SoundGen.Music;

/// <summary>What plays between the bass and the tune.</summary>
public enum Backing
{
    /// <summary>Chord tones in eighths.</summary>
    ArpeggioEighths,

    /// <summary>Chord tones in sixteenths.</summary>
    ArpeggioSixteenths,

    /// <summary>Held soft chords with a slow attack.</summary>
    Pad,
}
