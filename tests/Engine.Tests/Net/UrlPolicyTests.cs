using Valtorin.Engine.Net;

namespace Valtorin.Engine.Tests.Net;

public class UrlPolicyTests
{
    [Theory]
    [InlineData("https://config.example.com/rc.json", false, true)]
    [InlineData("HTTPS://EXAMPLE.COM", false, true)]
    [InlineData("http://127.0.0.1:8080/rc.json", false, true)]
    [InlineData("http://127.9.9.9/", false, true)]
    [InlineData("http://[::1]:9000/", false, true)]
    [InlineData("http://localhost/", false, true)]
    [InlineData("http://example.com/rc.json", false, false)]
    [InlineData("http://localhost.example.com/", false, false)]
    [InlineData("http://127.0.0.1.example.com/", false, false)]
    [InlineData("http://10.0.0.1/", false, false)]
    [InlineData("https://user:secret@example.com/", false, false)]
    [InlineData("ftp://example.com/rc.json", false, false)]
    [InlineData("javascript:alert(1)", false, false)]
    [InlineData("example.com/rc.json", false, false)]
    [InlineData("", false, false)]
    [InlineData("file:/tmp/rc.json", false, false)]
    [InlineData("file:/tmp/rc.json", true, true)]
    [InlineData("file:///tmp/rc.json", true, true)]
    [InlineData("file://localhost/tmp/rc.json", true, true)]
    [InlineData("file://fileserver/share/rc.json", true, false)]
    [InlineData("file:", true, false)]
    public void Addresses_are_allowed_or_refused(string url, bool allowFile, bool allowed)
    {
        UrlCheck check = UrlPolicy.Check(url, allowFile);
        Assert.True(allowed == check.Allowed, $"{url}: {(check.Allowed ? "allowed" : "refused: " + check.Reason)}");
        Assert.True(check.Allowed || check.Reason.Length > 0, "a refusal says why");
    }

    [Fact]
    public void A_file_address_names_the_file_it_reads()
    {
        Assert.Equal("/tmp/rc.json", UrlPolicy.Check("file:/tmp/rc.json", true).FilePath);
        Assert.Equal("/tmp/rc.json", UrlPolicy.Check("file:///tmp/rc.json", true).FilePath);
        Assert.Equal(Path.GetFullPath("rc.json"), UrlPolicy.Check("file:rc.json", true).FilePath);
    }

    [Theory]
    [InlineData("icon_01", "png", "icon_01.png")]
    [InlineData("com.studio.game", ".mp4", "com.studio.game.mp4")]
    [InlineData("A-b_c", "jpg", "A-b_c.jpg")]
    [InlineData("../escape", "png", null)]
    [InlineData("..", "png", null)]
    [InlineData(".hidden", "png", null)]
    [InlineData("a/b", "png", null)]
    [InlineData("a\\b", "png", null)]
    [InlineData("/etc/passwd", "png", null)]
    [InlineData("name with space", "png", null)]
    [InlineData("", "png", null)]
    [InlineData("ok", "", null)]
    [InlineData("ok", "p/ng", null)]
    [InlineData("ok", "tar.gz", null)]
    [InlineData("CON", "png", null)]
    [InlineData("nul.x", "png", null)]
    [InlineData("a\u0000b", "png", null)]
    [InlineData("ümlaut", "png", null)]
    public void Names_from_outside_stay_inside_their_folder(string name, string ext, string? expected)
    {
        string folder = Path.Combine(Path.GetTempPath(), "cache");
        string? path = WebFetcher.SafeChildPath(folder, name, ext);
        Assert.Equal(expected == null ? null : Path.Combine(folder, expected), path);
    }
}
