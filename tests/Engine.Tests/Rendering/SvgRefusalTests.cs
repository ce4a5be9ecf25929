/*
 * Feeds SVG text written to a temporary folder through two routes, AssetCatalog.Load and
 * SvgRasterizer.Rasterize. Refused names the bad cases, Body turns a name into SVG text, and the
 * theory expects null and one logged error from each route. A loopback listener run by Serve
 * counts connections, so a fetch shows up as a visit even if its result is discarded. The last
 * test holds the other side: references within the file and embedded bitmaps must load without an
 * error.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Valtorin.Engine.Assets;
using Valtorin.Engine.Rendering;

namespace Valtorin.Engine.Tests.Drawing;

/// <summary>SVG files that reach outside themselves or nest past reason, through the asset catalog's loader and
/// the rasterizer: each is refused with one error line, nothing is fetched, and good files still draw.</summary>
public sealed class SvgRefusalTests : IDisposable
{
    private const string Head = "<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" width=\"10\" height=\"10\" viewBox=\"0 0 10 10\">";

    private readonly string dir = Directory.CreateTempSubdirectory("svg-test").FullName;
    private readonly AssetCatalog assets;
    /// <summary>
    /// Port 0 lets the system pick a free port, so the real number is known only after Start; Web
    /// reads it from LocalEndpoint.
    /// </summary>
    private readonly TcpListener server = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Raised by Serve, which may continue on a pool thread, and read by the test, hence the
    /// Interlocked and Volatile access.
    /// </summary>
    private int visits;

    public SvgRefusalTests()
    {
        assets = new AssetCatalog(dir);
        assets.RegisterLoader(".svg", Sprite.FromSvgFile);
        server.Start();
        // Must follow Start, since accepting on a listener that is not started throws
        // InvalidOperationException, which Serve does not catch. The task is left to run beside
        // the test.
        _ = Serve();
    }

    private string Web => $"http://127.0.0.1:{((IPEndPoint)server.LocalEndpoint).Port}/picture.png";

    public void Dispose()
    {
        // Stopping the listener makes the pending accept throw, which is how the endless loop in
        // Serve ends.
        server.Stop();
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>Answers every request with a 404, counting it.</summary>
    private async Task Serve()
    {
        try
        {
            while (true)
            {
                using TcpClient c = await server.AcceptTcpClientAsync();
                Interlocked.Increment(ref visits);
                await c.GetStream().WriteAsync("HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"u8.ToArray());
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // the test is over
        }
    }

    /// <summary>
    /// Only names are listed, because the SVG texts need the folder and port that exist once a test
    /// instance is built. A new name needs its own arm in Body, or it falls through to the nested
    /// groups.
    /// </summary>
    public static TheoryData<string> Refused => new()
    {
        "image from the web",
        "image from a file",
        "image beside it",
        "use of another file",
        "fill from the web",
        "style sheet import",
        "style sheet instruction",
        "entity from a file",
        "nested svg picture",
        "20000 nested groups",
    };

    private string Body(string what) => what switch
    {
        "image from the web" => $"{Head}<image xlink:href=\"{Web}\" width=\"10\" height=\"10\"/></svg>",
        "image from a file" => $"{Head}<image href=\"file://{Path.Combine(dir, "good.svg")}\" width=\"10\" height=\"10\"/></svg>",
        "image beside it" => $"{Head}<image href=\"good.svg\" width=\"10\" height=\"10\"/></svg>",
        "use of another file" => $"{Head}<use href=\"good.svg#dot\"/></svg>",
        "fill from the web" => $"{Head}<rect width=\"10\" height=\"10\" style=\"fill: url('{Web}#p')\"/></svg>",
        "style sheet import" => $"{Head}<style>@import \"{Web}\";</style><rect width=\"10\" height=\"10\"/></svg>",
        "style sheet instruction" => $"<?xml-stylesheet href=\"{Web}\"?>{Head}<rect width=\"10\" height=\"10\"/></svg>",
        "entity from a file" => $"<!DOCTYPE svg [<!ENTITY e SYSTEM \"{Path.Combine(dir, "good.svg")}\">]>{Head}<text>&e;</text></svg>",
        "nested svg picture" => $"{Head}<image href=\"data:image/svg+xml;base64,{Convert.ToBase64String(Encoding.UTF8.GetBytes($"{Head}<image href=\"{Web}\"/></svg>"))}\"/></svg>",
        _ => Head + string.Concat(Enumerable.Repeat("<g>", 20000)) + "<rect width=\"1\" height=\"1\"/>" + string.Concat(Enumerable.Repeat("</g>", 20000)) + "</svg>",
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void An_svg_that_reaches_outside_itself_is_refused_and_nothing_is_fetched(string what)
    {
        // The target of the file references really exists, so a refusal cannot be put down to a
        // missing file.
        File.WriteAllText(Path.Combine(dir, "good.svg"), $"{Head}<circle id=\"dot\" cx=\"5\" cy=\"5\" r=\"4\" fill=\"#e04030\"/></svg>");
        string path = Path.Combine(dir, "bad.svg");
        File.WriteAllText(path, Body(what));

        // Each route gets its own capture, so Assert.Single counts the errors of that route alone.
        using (var log = new LogCapture())
        {
            Assert.Null(assets.Load<Sprite>("bad.svg"));
            Assert.True(Assert.Single(log.Sink.Errors).Contains("bad.svg"), what);
        }
        // A sprite made without the catalog is refused by the rasterizer itself.
        using (var log = new LogCapture())
        using (var r = new SvgRasterizer())
        {
            Assert.Null(r.Rasterize(new Sprite("bad", path, 0.1f, 0.1f), 10, 10));
            Assert.True(Assert.Single(log.Sink.Errors).Contains("bad.svg"), what);
        }
        // Read after both routes have run, so one check covers the loader and the rasterizer.
        Assert.Equal(0, Volatile.Read(ref visits));
    }

    [Fact]
    public void References_inside_the_file_and_embedded_bitmaps_still_draw()
    {
        const string Png = "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8DwHwAFBQIAX8jx0gAAAABJRU5ErkJggg==";
        // Covers the forms a refusal must let through: a fill by url with and without quotes and
        // spaces, an xlink:href to a local id, and a PNG held in a data address.
        File.WriteAllText(Path.Combine(dir, "fine.svg"), Head
            + "<defs><linearGradient id=\"g\"><stop offset=\"0\" stop-color=\"#f00\"/></linearGradient>"
            + "<rect id=\"r\" width=\"5\" height=\"5\"/></defs>"
            + "<rect width=\"10\" height=\"10\" fill=\"url(#g)\"/><use xlink:href=\"#r\" fill=\"url( '#g' )\"/>"
            + $"<image x=\"5\" y=\"5\" width=\"5\" height=\"5\" href=\"data:image/png;base64,{Png}\"/></svg>");
        using var log = new LogCapture();

        Sprite sprite = assets.Load<Sprite>("fine.svg")!;
        using var r = new SvgRasterizer();
        byte[] px = r.Rasterize(sprite, 10, 10)!;

        Assert.Empty(log.Sink.Errors);
        // Pixels take four bytes with alpha last, so index 3 is the alpha of the top-left pixel;
        // 255 means something opaque was drawn there.
        Assert.Equal(255, px[3]); // the gradient's red, opaque, top left
    }
}
