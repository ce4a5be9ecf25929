using Valtorin.SoundGen.Commands;

namespace Valtorin.SoundGen;

/// <summary>
/// Entry point. <c>SoundGen DIR</c> writes every game sound into DIR;
/// <c>SoundGen --measure DIR</c> prints the levels of every WAV in DIR.
/// </summary>
public static class Program
{
    public const int SampleRate = 44100;

    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "--measure")
        {
            return MeasureCommand.Run(args[1]);
        }

        if (args.Length == 1 && !args[0].StartsWith("--", StringComparison.Ordinal))
        {
            return GenerateCommand.Run(args[0], SampleRate);
        }

        Console.Error.WriteLine("usage: SoundGen OUTPUT_DIR");
        Console.Error.WriteLine("       SoundGen --measure DIR");
        return 2;
    }
}
