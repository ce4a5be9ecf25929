using Valtorin.SoundGen.Synthesis;

namespace Valtorin.SoundGen.Wav;

/// <summary>
/// What <c>--measure</c> prints for one file. Step figures are in 16-bit sample units: the seam
/// jump is |first − last| and the seam bend the larger second difference at the two samples beside
/// the seam; each is compared with the 99th percentile of the same figure inside the file.
/// </summary>
public sealed record LevelReport(
    string Name,
    double Seconds,
    int SampleRate,
    double PeakDb,
    double RmsDb,
    double DcOffset,
    int ClippedSamples,
    int FirstSample,
    int LastSample,
    int SeamJump,
    int TypicalJump,
    int SeamBend,
    int TypicalBend)
{
    public static LevelReport Measure(string name, WavFile wav)
    {
        float[] s = wav.Samples;
        int clipped = 0;
        foreach (float x in s)
        {
            if (x >= 32767f / 32768f || x <= -1f)
            {
                clipped++;
            }
        }

        int n = s.Length;
        int first = n > 0 ? ToInt(s[0]) : 0;
        int last = n > 0 ? ToInt(s[n - 1]) : 0;
        int seamJump = Math.Abs(first - last);
        // Slope change at the two samples either side of the seam, as playback wraps from last to first.
        int seamBend = n >= 3
            ? Math.Max(Math.Abs(ToInt(s[1]) - 2 * first + last), Math.Abs(first - 2 * last + ToInt(s[n - 2])))
            : 0;

        var jumps = new int[Math.Max(0, n - 1)];
        var bends = new int[Math.Max(0, n - 2)];
        for (int i = 1; i < n; i++)
        {
            jumps[i - 1] = Math.Abs(ToInt(s[i]) - ToInt(s[i - 1]));
            if (i >= 2)
            {
                bends[i - 2] = Math.Abs(ToInt(s[i]) - 2 * ToInt(s[i - 1]) + ToInt(s[i - 2]));
            }
        }

        return new LevelReport(
            name,
            wav.Seconds,
            wav.SampleRate,
            Decibels.FromLinear(SignalLevels.Peak(s)),
            Decibels.FromLinear(SignalLevels.Rms(s)),
            SignalLevels.Mean(s),
            clipped,
            first,
            last,
            seamJump,
            Percentile99(jumps),
            seamBend,
            Percentile99(bends));
    }

    private static int ToInt(float x) => (int)Math.Round(x * 32768f);

    private static int Percentile99(int[] values)
    {
        if (values.Length == 0)
        {
            return 0;
        }

        Array.Sort(values);
        return values[(int)((values.Length - 1) * 0.99)];
    }
}
