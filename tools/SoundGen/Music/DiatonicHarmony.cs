namespace Valtorin.SoundGen.Music;

/// <summary>Second voice a diatonic third below the tune, in C major.</summary>
public static class DiatonicHarmony
{
    private static readonly int[] Scale = [0, 2, 4, 5, 7, 9, 11];

    /// <summary>The scale note two degrees below <paramref name="midi"/>; a note outside the key gets a minor third.</summary>
    public static int ThirdBelow(int midi)
    {
        int octave = Math.DivRem(midi, 12, out int pitchClass);
        int degree = Array.IndexOf(Scale, pitchClass);
        if (degree < 0)
        {
            return midi - 3;
        }

        int target = degree - 2;
        if (target < 0)
        {
            target += Scale.Length;
            octave--;
        }

        return octave * 12 + Scale[target];
    }
}
