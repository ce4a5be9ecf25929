namespace Valtorin.SoundGen.Music;

/// <summary>MIDI note numbers (C4 = 60, A4 = 440 Hz) and note names such as "F#5" or "Bb3".</summary>
public static class Pitch
{
    private static readonly int[] LetterSemitones = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G

    public static double ToHz(int midi) => 440.0 * Math.Pow(2.0, (midi - 69) / 12.0);

    public static int Parse(string name)
    {
        if (name.Length < 2 || name[0] < 'A' || name[0] > 'G')
        {
            throw new FormatException($"bad note name '{name}'");
        }

        int semitone = LetterSemitones[name[0] - 'A'];
        int index = 1;
        if (name[index] == '#')
        {
            semitone++;
            index++;
        }
        else if (name[index] == 'b')
        {
            semitone--;
            index++;
        }

        if (!int.TryParse(name.AsSpan(index), out int octave))
        {
            throw new FormatException($"bad octave in note name '{name}'");
        }

        return (octave + 1) * 12 + semitone;
    }

    /// <summary>Pitch class 0..11 (C = 0) of a letter name with optional accidental, e.g. "Bb".</summary>
    public static int PitchClass(string name) => ((Parse(name + "4") % 12) + 12) % 12;
}
