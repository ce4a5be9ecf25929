namespace Valtorin.SoundGen.Music;

/// <summary>How busy the drums are in a section.</summary>
public enum DrumStyle
{
    /// <summary>Kick on 1 and 3, soft snare, eighth hats.</summary>
    Light,

    /// <summary>Backbeat with pushed kicks, open hats and a fill into the next section.</summary>
    Full,

    /// <summary>Syncopated kick and sixteenth hats, for the contrasting section.</summary>
    Groove,

    /// <summary>Kick on the downbeat only, then a snare roll back into the top.</summary>
    Breakdown,
}
