/*
 * Takes each recipe in the catalogue through rendering, mastering and writing, one file at a time,
 * and prints a line for each. A failure is not caught, so it ends the run and leaves the files
 * already written in place.
 */
using System.Globalization;
using Valtorin.SoundGen.Effects;
using Valtorin.SoundGen.Synthesis;
using Valtorin.SoundGen.Wav;

namespace Valtorin.SoundGen.Commands;

/// <summary>Renders, masters and writes every sound of <see cref="SoundCatalog"/>.</summary>
public static class GenerateCommand
{
    public static int Run(string outputDirectory, int sampleRate)
    {
        Directory.CreateDirectory(outputDirectory);
        foreach (ISoundRecipe recipe in SoundCatalog.All)
        {
            SampleBuffer buffer = recipe.Render(sampleRate);
            // Works on the buffer in place, so it has to come before the write.
            Mastering.Finish(buffer, recipe.PeakDb);
            string path = Path.Combine(outputDirectory, recipe.FileName);
            WavWriter.Write(path, buffer);
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"{recipe.FileName,-16} {buffer.Seconds,7:0.000} s  {(buffer.Loops ? "loop" : "one-shot")}"));
        }

        return 0;
    }
}
