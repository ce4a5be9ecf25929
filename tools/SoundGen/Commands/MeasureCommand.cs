/*
 * Reads the WAV files of one folder, has LevelReport measure each, and prints the figures as table
 * rows. The table goes to standard output and problems to standard error, so redirected output
 * stays valid Markdown. A folder without WAV files gives just the header and exit code 0.
 */
using System.Globalization;
using Valtorin.SoundGen.Wav;

namespace Valtorin.SoundGen.Commands;

/// <summary>Prints a Markdown table of levels and seam figures for every WAV in a folder.</summary>
public static class MeasureCommand
{
    public static int Run(string directory)
    {
        if (!Directory.Exists(directory))
        {
            Console.Error.WriteLine($"no such folder: {directory}");
            return 1;
        }

        string[] files = Directory.GetFiles(directory, "*.wav");
        // Ordinal order keeps the rows in the same sequence whatever the file system or culture.
        Array.Sort(files, StringComparer.Ordinal);

        Console.WriteLine("| File | Rate | Seconds | Peak dBFS | RMS dBFS | DC | Clipped | First | Last | Seam jump / p99 | Seam bend / p99 |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        int failures = 0;
        foreach (string file in files)
        {
            LevelReport r;
            try
            {
                r = LevelReport.Measure(Path.GetFileName(file), WavReader.Read(file));
            }
            catch (InvalidDataException e)
            {
                // A malformed file loses its row but the rest are still measured; the count turns
                // the exit code to 1 at the end.
                Console.Error.WriteLine(e.Message);
                failures++;
                continue;
            }

            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"| {r.Name} | {r.SampleRate} | {r.Seconds:0.000} | {r.PeakDb:0.0} | {r.RmsDb:0.0} | {r.DcOffset:0.00000} | {r.ClippedSamples} | {r.FirstSample} | {r.LastSample} | {r.SeamJump} / {r.TypicalJump} | {r.SeamBend} / {r.TypicalBend} |"));
        }

        return failures == 0 ? 0 : 1;
    }
}
