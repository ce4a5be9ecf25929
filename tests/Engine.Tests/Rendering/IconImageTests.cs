/*
 * Rasterises one small SVG three times at 32 pixels, without a cache, with an empty cache and with
 * a second cache object on the same folder, and compares the bytes. The uncached result is the
 * reference, so both storing and reading back must leave the pixels unchanged.
 */
using Valtorin.Engine.Rendering;

namespace Valtorin.Engine.Tests.Drawing;

public sealed class IconImageTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("icon").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void An_icon_through_the_raster_cache_is_stored_once_and_read_back_as_the_same_straight_pixels()
    {
        // Half-transparent edges: a raster stored straight, or unpremultiplied twice, would come back changed.
        string svg = Path.Combine(folder, "icon.svg");
        File.WriteAllText(svg, "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\">"
            + "<circle cx=\"5\" cy=\"5\" r=\"4.3\" fill=\"#e04030\" fill-opacity=\"0.6\"/></svg>");
        string cache = Path.Combine(folder, "rasters");

        byte[] plain = IconImage.StraightRgba(svg, 32)!;
        var first = new RasterDiskCache(cache);
        byte[] made = IconImage.StraightRgba(svg, 32, first)!;
        var later = new RasterDiskCache(cache); // another launch
        byte[] read = IconImage.StraightRgba(svg, 32, later)!;

        Assert.Equal((1, 0), (first.Stored, first.Hits));
        Assert.Equal(1, later.Hits);
        Assert.Equal(plain, made);
        Assert.Equal(plain, read);
        // Every fourth byte is alpha. Without some partly transparent pixels the comparisons above
        // would pass even if premultiplying went wrong.
        Assert.Contains(plain.Where((_, i) => i % 4 == 3), a => a is > 0 and < 255);
    }
}
