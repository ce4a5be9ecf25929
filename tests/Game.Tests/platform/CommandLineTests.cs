/*
 * Runs Program.Main inside the test process, or CommandLine.Parse alone where only the parsed
 * options matter, and checks the exit code, the captured console text and what is left on disk.
 * The constructor points HOME into a fresh temporary root and unsets the XDG variables, so the
 * folders a run makes land where a test can list them. Dispose puts the variables and the current
 * folder back before it deletes the root. Environment, current folder and console belong to the
 * whole process, so whatever a test changes there has to be restored.
 */
using Valtorin.Engine.Hosting;
using Valtorin.Platform;

namespace Valtorin.Game.Tests.Platform;

/// <summary>
/// The command line through the program's own entry: what is refused (exit 2, one message naming the fault), what
/// leaves nothing behind, and where the folders go. Home and the XDG folders point into a temporary folder.
/// </summary>
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// Only the names listed here are saved and restored; a test that sets another variable has to
    /// add it, or the value leaks into later tests.
    /// </summary>
    private static readonly string[] Variables = { "HOME", "XDG_DATA_HOME", "XDG_STATE_HOME", "XDG_CACHE_HOME" };

    private readonly string root = Directory.CreateTempSubdirectory("command-line").FullName;
    /// <summary>
    /// A null value records that the variable was not set; handing it back to
    /// SetEnvironmentVariable removes the variable again.
    /// </summary>
    private readonly Dictionary<string, string?> saved = new();
    private readonly string startFolder = Directory.GetCurrentDirectory();

    public CommandLineTests()
    {
        foreach (string v in Variables)
        {
            saved[v] = Environment.GetEnvironmentVariable(v);
        }
        Home = Path.Combine(root, "home");
        Directory.CreateDirectory(Home);
        Environment.SetEnvironmentVariable("HOME", Home);
        // Null removes the variable, so a value from the machine running the tests can't send data
        // outside the root.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
        Environment.SetEnvironmentVariable("XDG_STATE_HOME", null);
        Environment.SetEnvironmentVariable("XDG_CACHE_HOME", null);
    }

    private string Home { get; }

    public void Dispose()
    {
        // Tests move into the root or a folder in it, so the process steps out first: deleting the
        // current folder can fail or break later relative paths.
        Directory.SetCurrentDirectory(startFolder);
        foreach ((string v, string? value) in saved)
        {
            Environment.SetEnvironmentVariable(v, value);
        }
        Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// The rows cover order as well as form: --screenshot 11 is refused against --frames 10 even
    /// when --frames comes last, so the check has to wait until all arguments are read. With
    /// --bench and no --frames the last frame is 3600, and 3601 is refused.
    /// </summary>
    [Theory]
    [InlineData("--data-dir --headless", "--data-dir needs a folder, not the option \"--headless\"")]
    [InlineData("--headless --data-dir", "--data-dir needs a folder")]
    [InlineData("--frames --headless", "--frames needs a whole number of frames above 0, not the option \"--headless\"")]
    [InlineData("--seed --autoplay", "--seed needs a whole number, not the option \"--autoplay\"")]
    [InlineData("--size -h", "--size needs WIDTHxHEIGHT")]
    [InlineData("--screenshot --frames 10", "--screenshot needs FRAME:FILE, e.g. 60:shot.png, not the option \"--frames\"")]
    [InlineData("--frames 10 --screenshot 11:late.png", "--screenshot 11:late.png is past the last frame (10)")]
    [InlineData("--screenshot 5:a.png --screenshot 11:late.png --frames 10", "--screenshot 11:late.png is past the last frame (10)")]
    [InlineData("--bench --screenshot 3601:late.png", "past the last frame (3600)")]
    [InlineData("--headless --screenshot 5:a.png", "--screenshot needs a window")]
    [InlineData("--frames 0", "--frames needs a whole number of frames above 0")]
    [InlineData("--level 3", "unknown option \"--level\"")]
    public void A_bad_command_line_is_refused_with_exit_2_and_says_what_is_wrong(string args, string message)
    {
        (int code, string output, string errors) = RunProgram(args);

        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.StartsWith("error: ", errors);
        Assert.Contains(message, errors.Split('\n')[0]);
        AssertNothingWritten();
    }

    [Fact]
    public void Values_that_look_like_options_only_when_they_are_options_are_taken()
    {
        // A leading dash alone doesn't make an option: -5 and -saves are taken as values. Frame 20
        // of 20 is still allowed, and the screenshots keep the order given, including both asked
        // for at frame 10.
        CommandLine cl = Parse("--seed -5 --data-dir -saves --screenshot 20:b.png --screenshot 10:a.png --screenshot 10:c.png --frames 20");

        Assert.Equal(-5, cl.Host.Seed);
        Assert.Equal("-saves", cl.Host.DataDir);
        Assert.Equal(new[] { new ScreenshotRequest(20, "b.png"), new ScreenshotRequest(10, "a.png"), new ScreenshotRequest(10, "c.png") }, cl.Host.Screenshots);
    }

    [Theory]
    [InlineData("--version")]
    [InlineData("--help")]
    [InlineData("-h --data-dir saves")]
    [InlineData("--version --data-dir saves")]
    public void Version_and_help_print_and_leave_no_folder_or_file(string args)
    {
        // The relative folder saves would be made here, inside the root, where
        // AssertNothingWritten finds it.
        Directory.SetCurrentDirectory(root);

        (int code, string output, string errors) = RunProgram(args);

        Assert.Equal(0, code);
        Assert.Equal("", errors);
        Assert.NotEqual("", output.Trim());
        AssertNothingWritten();
    }

    /// <summary>XDG folders that are relative are ignored (they would move with the folder the game is started
    /// from); absolute ones are used.</summary>
    [Theory]
    [InlineData("relative/data", "relative/state", ".local/share", ".local/state")]
    [InlineData("/ABS/data", "/ABS/state", "data", "state")]
    [InlineData("", "", ".local/share", ".local/state")]
    public void The_data_and_log_folders_follow_the_xdg_rules(string dataHome, string stateHome, string dataUnder, string stateUnder)
    {
        string work = Path.Combine(root, "work");
        Directory.CreateDirectory(work);
        Directory.SetCurrentDirectory(work);
        string abs = Path.Combine(root, "abs");
        // The root is known only at run time and attribute values are constants, so /ABS stands
        // for root/abs: /ABS/data becomes root/abs/data, while relative/data passes unchanged.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", dataHome.Replace("/ABS", abs));
        Environment.SetEnvironmentVariable("XDG_STATE_HOME", stateHome.Replace("/ABS", abs));
        string baseFolder = dataHome.StartsWith("/ABS", StringComparison.Ordinal) ? abs : Home;

        GameFixture.ResetStatics();
        int code;
        try
        {
            code = RunProgram("--headless --frames 5").Code;
        }
        finally
        {
            // In a finally, so a run that throws doesn't leave its static state to the next test.
            GameFixture.ResetStatics();
        }

        Assert.Equal(0, code);
        Assert.True(File.Exists(Path.Combine(baseFolder, dataUnder, GameLauncher.AppFolderName, "settings.json")), "settings not in the data folder");
        Assert.True(File.Exists(Path.Combine(baseFolder, stateUnder, GameLauncher.AppFolderName, "game.log")), "log not in the state folder");
        Assert.Empty(Directory.GetFileSystemEntries(work)); // nothing beside the folder the game was started from
    }

    /// <summary>
    /// A refused line becomes an exception carrying the parser's message, so the test fails with
    /// the reason rather than on a null.
    /// </summary>
    private static CommandLine Parse(string args) =>
        CommandLine.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), out string? error) ?? throw new ArgumentException(error);

    private static (int Code, string Output, string Errors) RunProgram(string args)
    {
        TextWriter stdout = Console.Out;
        TextWriter stderr = Console.Error;
        var output = new StringWriter();
        var errors = new StringWriter();
        Console.SetOut(output);
        Console.SetError(errors);
        try
        {
            int code = Program.Main(args.Split(' ', StringSplitOptions.RemoveEmptyEntries));
            return (code, output.ToString(), errors.ToString());
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
    }

    private void AssertNothingWritten()
    {
        // The listing goes through subfolders too, so even a file inside Home fails the check; the
        // constructor's empty Home is the one entry allowed.
        string[] left = Directory.GetFileSystemEntries(root, "*", SearchOption.AllDirectories);
        Assert.True(left.SequenceEqual(new[] { Home }), "left behind: " + string.Join(", ", left));
    }

    /// <summary>What the window memory yields to: a size and a window mode asked for; of the two modes the last wins.</summary>
    [Theory]
    [InlineData("", false, false, false)]
    [InlineData("--size 800x600", true, false, false)]
    [InlineData("--fullscreen", false, true, false)]
    [InlineData("--fullscreen --windowed", false, false, true)]
    [InlineData("--windowed --fullscreen --size 640x480", true, true, false)]
    public void Size_and_window_mode_given_on_the_command_line_are_marked_as_given(string args, bool size, bool fullscreen, bool windowed)
    {
        CommandLine cl = CommandLine.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), out string? error)!;

        Assert.Null(error);
        Assert.Equal((size, fullscreen, windowed), (cl.Host.SizeGiven, cl.Host.Fullscreen, cl.Host.Windowed));
    }
}
