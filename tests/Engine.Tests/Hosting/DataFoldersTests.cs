/*
 * Checks which cache folder DataFolders.Resolve picks, with a data folder given and, on Linux,
 * without one.
 */
using Valtorin.Engine.Hosting;

namespace Valtorin.Engine.Tests.Hosting;

public class DataFoldersTests
{
    [Theory]
    [InlineData("/tmp/xdg-cache", "/tmp/xdg-cache/game")]
    [InlineData("", "~/.cache/game")]
    [InlineData("relative/cache", "~/.cache/game")] // a relative XDG path is ignored
    public void The_cache_follows_XDG_CACHE_HOME_when_it_is_absolute(string xdg, string expected)
    {
        // On other systems the cases pass without checking anything.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        // The variable belongs to the whole process, so the old value is put back in the finally
        // block even when the assertion fails.
        string? before = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", xdg);
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(expected.Replace("~", home, StringComparison.Ordinal), DataFolders.Resolve(null, "game").CachePath);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", before);
        }
    }

    [Fact]
    public void With_a_data_folder_the_cache_is_under_it()
    {
        string dir = Path.Combine(Path.GetTempPath(), "profile");
        // The name "game" does not appear in the path once a data folder is given.
        Assert.Equal(Path.Combine(dir, "cache"), DataFolders.Resolve(dir, "game").CachePath);
    }
}
