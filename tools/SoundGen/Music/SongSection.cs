namespace Valtorin.SoundGen.Music;

/// <summary>
/// A stretch of the tune. <see cref="Chords"/> lists one or two chord symbols per bar between "|";
/// <see cref="Melody"/> has eight eighth-note steps per bar. <see cref="Harmony"/> adds a second
/// voice a third under the tune; <see cref="PadUnder"/> holds soft chords under an arpeggio.
/// </summary>
public sealed record SongSection(
    string Name,
    int Bars,
    string Chords,
    string Melody,
    string Bass,
    DrumStyle Drums,
    Backing Backing,
    bool Harmony = false,
    bool PadUnder = false)
{
    public const int StepsPerBar = 8;

    /// <summary>The chord sounding at eighth <paramref name="step"/> of the section.</summary>
    public Chord ChordAt(int step)
    {
        string[] bars = Chords.Split('|', StringSplitOptions.TrimEntries);
        if (bars.Length != Bars)
        {
            throw new FormatException($"section {Name}: {bars.Length} chord bars for {Bars} bars");
        }

        string[] symbols = bars[step / StepsPerBar].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        int inBar = step % StepsPerBar;
        return Chord.Parse(symbols[inBar * symbols.Length / StepsPerBar]);
    }
}
