/*
 * Parses whole command lines and checks that valid combinations set the matching flags, while a
 * refused one gives no CommandLine but a message with the reason.
 */
using Valtorin.Platform;

namespace Valtorin.Game.Tests.Platform;

/// <summary>The measuring options: what goes together and what is refused with a reason.</summary>
public class WindowBenchOptionsTests
{
    [Theory]
    [InlineData("--first-picture", null)]
    [InlineData("--first-picture --data-dir /tmp/x", null)]
    [InlineData("--bench --paced", null)]
    [InlineData("--first-picture --headless", "--first-picture needs a window")]
    [InlineData("--paced", "--paced goes with --bench")]
    [InlineData("--bench --paced --headless", "--paced goes with --bench")]
    public void Options_are_taken_or_refused_with_a_reason(string args, string? error)
    {
        // Splitting on single spaces means a value in a row, such as the data folder, cannot
        // contain a space itself.
        CommandLine? cl = CommandLine.Parse(args.Split(' '), out string? message);

        if (error == null)
        {
            Assert.NotNull(cl);
            Assert.Null(message);
            Assert.Equal(args.Contains("--first-picture"), cl.FirstPicture);
            Assert.Equal(args.Contains("--paced"), cl.Paced);
        }
        else
        {
            Assert.Null(cl);
            // Only the start of the message is fixed, so more text may follow the reason.
            Assert.StartsWith(error, message);
        }
    }
}
