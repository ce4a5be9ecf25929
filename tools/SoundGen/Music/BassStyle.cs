namespace Valtorin.SoundGen.Music;

/// <summary>
/// Bass figure for one bar in eighths: R root, F fifth, O octave, "-" hold, "." rest.
/// Each figure follows whichever chord is sounding at its step.
/// </summary>
public static class BassStyle
{
    public const string Walk = "R . F . R . F .";
    public const string Bounce = "R O F O R O F O";
    public const string Skip = "R - - R - - F -";
    public const string Long = "R - - - R - F -";
}
