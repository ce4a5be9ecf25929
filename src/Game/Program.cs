/*
 * Parses the arguments and hands them to the launcher, whose result becomes the process exit code.
 */
using Valtorin.Platform;

namespace Valtorin;

public static class Program
{
    public static int Main(string[] args)
    {
        CommandLine? cl = CommandLine.Parse(args, out string? error);
        if (cl == null)
        {
            // Usage goes to standard error here, with exit code 2; requested help goes to standard
            // output with 0.
            Console.Error.WriteLine("error: " + error);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (cl.ShowHelp)
        {
            Console.Out.WriteLine(CommandLine.Usage);
            return 0;
        }
        return GameLauncher.Run(cl);
    }
}
