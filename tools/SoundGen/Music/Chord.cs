namespace Valtorin.SoundGen.Music;

/// <summary>A triad named like "C", "Am", "F#m" or "G7"; the seventh is used by the pad only.</summary>
public sealed record Chord(int RootClass, int Third, bool HasSeventh)
{
    public static Chord Parse(string symbol)
    {
        bool seventh = symbol.EndsWith('7');
        string body = seventh ? symbol[..^1] : symbol;
        bool minor = body.Length > 1 && body[^1] == 'm';
        string root = minor ? body[..^1] : body;
        return new Chord(Pitch.PitchClass(root), minor ? 3 : 4, seventh);
    }

    /// <summary>The root placed at or above <paramref name="lowestMidi"/>, within one octave.</summary>
    public int RootFrom(int lowestMidi)
    {
        int offset = ((RootClass - lowestMidi) % 12 + 12) % 12;
        return lowestMidi + offset;
    }

    /// <summary>Root, third, fifth, octave above <paramref name="root"/>, for index 0..3.</summary>
    public int Tone(int root, int index) => index switch
    {
        0 => root,
        1 => root + Third,
        2 => root + 7,
        _ => root + 12,
    };
}
