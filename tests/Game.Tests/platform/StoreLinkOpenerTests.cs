/*
 * Checks where StoreLinkOpener sends an address, using a recording opener in place of a browser
 * and a fake answer to whether a store app exists. A market link goes through unchanged when a
 * handler exists, becomes a web store address when none does, and is refused when its id is not a
 * plain package name. The last test covers the real DesktopSchemeHandlers, pointing the XDG
 * variables at a temporary folder and restoring them afterwards.
 */
using Valtorin.Engine.App;
using Valtorin.Platform;

namespace Valtorin.Game.Tests.Platform;

public sealed class StoreLinkOpenerTests
{
    private sealed class Handlers(bool market) : ISchemeHandlers
    {
        public bool IsHandled(string scheme) => market && scheme == "market";
    }

    /// <summary>
    /// In the first row the id is carried over to the end of the web prefix. The https and mailto
    /// rows have no handler either, yet pass unchanged, since only market links are rewritten.
    /// </summary>
    [Theory]
    [InlineData(false, "market://details?id=com.valtorin.hop", "https://store.example.org/details?id=com.valtorin.hop")]
    [InlineData(true, "market://details?id=com.valtorin.hop", "market://details?id=com.valtorin.hop")]
    [InlineData(false, "https://valtorin.example.com/p/terms-and-conditions.html", "https://valtorin.example.com/p/terms-and-conditions.html")]
    [InlineData(false, "mailto:help@valtorin.example.com", "mailto:help@valtorin.example.com")]
    public void A_store_link_nothing_opens_goes_to_the_web_store_and_other_addresses_pass(bool storeApp, string url, string opened)
    {
        var inner = new RecordingUrlOpener();
        var opener = new StoreLinkOpener(inner, new Handlers(storeApp), "https://store.example.org/details?id=");
        Assert.True(opener.Open(url));
        Assert.Equal(new[] { opened }, inner.Opened);
    }

    /// <summary>
    /// The ids are empty, followed by a second parameter, a relative path, and split by a space.
    /// Open must return false before the inner opener sees anything.
    /// </summary>
    [Theory]
    [InlineData("market://details?id=")]
    [InlineData("market://details?id=com.x&y=1")]
    [InlineData("market://details?id=../../etc")]
    [InlineData("market://details?id=a b")]
    public void A_store_link_without_a_package_name_is_refused(string url)
    {
        var inner = new RecordingUrlOpener();
        var opener = new StoreLinkOpener(inner, new Handlers(false), "https://store.example.org/details?id=");
        Assert.False(opener.Open(url));
        Assert.Empty(inner.Opened);
    }

    [Fact]
    public void The_desktop_finds_a_store_handler_in_the_freedesktop_lists()
    {
        string home = Directory.CreateTempSubdirectory("xdg-test").FullName;
        // These variables belong to the whole process, so the old values are kept for the finally
        // block. A null there means the variable was unset, and setting null removes it again.
        string? config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        string? data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string? configDirs = Environment.GetEnvironmentVariable("XDG_CONFIG_DIRS");
        string? dataDirs = Environment.GetEnvironmentVariable("XDG_DATA_DIRS");
        try
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", Path.Combine(home, "config"));
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(home, "data"));
            // The folder "none" is not created, so desktop files installed on the machine cannot
            // answer for the test.
            Environment.SetEnvironmentVariable("XDG_CONFIG_DIRS", Path.Combine(home, "none"));
            Environment.SetEnvironmentVariable("XDG_DATA_DIRS", Path.Combine(home, "none"));
            var handlers = new DesktopSchemeHandlers();
            Assert.False(handlers.IsHandled("market"));
            Directory.CreateDirectory(Path.Combine(home, "data", "applications"));
            File.WriteAllText(Path.Combine(home, "data", "applications", "store.desktop"),
                "[Desktop Entry]\nName=Store\nExec=store %u\nMimeType=text/html;x-scheme-handler/market;\n");
            // The same instance said no a moment ago, so it has to notice a file added since. The
            // market type is second in the MimeType list, so the entries must be told apart.
            Assert.True(handlers.IsHandled("market"));
            Assert.False(handlers.IsHandled("steam"));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", config);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", data);
            Environment.SetEnvironmentVariable("XDG_CONFIG_DIRS", configDirs);
            Environment.SetEnvironmentVariable("XDG_DATA_DIRS", dataDirs);
            Directory.Delete(home, recursive: true);
        }
    }
}
