/*
 * Holds the song as data: tempo, an ordered list of sections, and the lengths worked out from
 * them. List order is playing order, since MusicLoop starts each section where the one before
 * ends. The chord, melody and bass texts are parsed only while rendering, so a mistake in them
 * shows up then, not when this class loads.
 */
namespace Valtorin.SoundGen.Music;

/// <summary>
/// The tune: C major, 128 bpm, 36 bars (67.5 s) in five sections, A A' B A'' and a short
/// breakdown that rolls back into A. The sections change backing, bass figure and drums so a
/// five-minute run hears the melody return in new clothes rather than the same minute again.
/// </summary>
public static class SongScore
{
    public const double BeatsPerMinute = 128.0;

    public const double SecondsPerBeat = 60.0 / BeatsPerMinute;

    /// <summary>
    /// Each section needs as many chord bars as Bars, and eight melody tokens per bar with rests
    /// and holds counted: 64 for eight bars, 32 for the breakdown. Two chords in a bar get four
    /// eighths each. The breakdown's only melody note is a G4 on its last beat, leading into the
    /// opening C5.
    /// </summary>
    public static IReadOnlyList<SongSection> Sections { get; } =
    [
        new(
            "A",
            8,
            "C | Am | F | G | C | Am | Dm G | C",
            "C5 . E5 G5 - . E5 . | A5 - G5 . E5 . C5 . | F5 . A5 . G5 F5 E5 . | D5 - - . G4 . B4 . | "
            + "C5 . E5 G5 - . C6 . | A5 . C6 . B5 A5 G5 . | F5 . A5 . G5 . D5 . | C5 - - - . . G4 .",
            BassStyle.Walk,
            DrumStyle.Light,
            Backing.ArpeggioEighths),
        new(
            "A'",
            8,
            "C | Am | F | G | C | Am | Dm G | C",
            "C5 . E5 G5 - . E5 G5 | A5 - G5 . E5 . C5 . | F5 . A5 . C6 . A5 . | G5 - - . F5 E5 D5 . | "
            + "E5 . G5 C6 - . G5 . | A5 . C6 . B5 A5 G5 . | F5 E5 D5 . B4 . D5 . | C5 - - - - . . .",
            BassStyle.Bounce,
            DrumStyle.Full,
            Backing.ArpeggioSixteenths),
        new(
            "B",
            8,
            "F | G | Em | Am | F | G | Am | G7",
            "A4 . C5 . F5 - - . | G5 - - . D5 . B4 . | E5 . G5 . B5 - - . | A5 - - - C5 . E5 . | "
            + "F5 . A5 . C6 - A5 . | B5 - - . G5 . D5 . | C6 - B5 . A5 . E5 . | D5 - - . G4 A4 B4 .",
            BassStyle.Skip,
            DrumStyle.Groove,
            Backing.Pad),
        new(
            "A''",
            8,
            "C | Am | F | G | C | Am | Dm G | C",
            "C5 . E5 G5 - . E5 . | A5 - G5 . E5 . C5 . | F5 . A5 . G5 F5 E5 . | D5 - - . G4 . B4 . | "
            + "C5 . E5 G5 - . C6 . | C6 - B5 A5 - . E5 . | F5 . A5 . B5 . D6 . | C6 - - - - - . .",
            BassStyle.Bounce,
            DrumStyle.Full,
            Backing.ArpeggioSixteenths,
            Harmony: true,
            PadUnder: true),
        new(
            "Breakdown",
            4,
            "Am | F | Dm | G",
            ". . . . . . . . | . . . . . . . . | . . . . . . . . | . . . . . . G4 .",
            BassStyle.Long,
            DrumStyle.Breakdown,
            Backing.ArpeggioSixteenths,
            PadUnder: true),
    ];

    /// <summary>
    /// Summed from the sections on each read, so adding or resizing one changes the loop length
    /// without another edit.
    /// </summary>
    public static int TotalBars
    {
        get
        {
            int bars = 0;
            foreach (SongSection section in Sections)
            {
                bars += section.Bars;
            }

            return bars;
        }
    }

    /// <summary>
    /// Sets the length of the buffers in MusicLoop, which also counts four beats to a bar; the two
    /// must agree or parts would miss the loop's end.
    /// </summary>
    public static double TotalSeconds => TotalBars * 4 * SecondsPerBeat;
}
