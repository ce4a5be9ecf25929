using Valtorin.Engine.Rendering;

// Not ".Rendering": that would hide the engine's Rendering namespace from tests that name it partly.
namespace Valtorin.Engine.Tests.Drawing;

public class RasterTests
{
    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(17f)]
    [InlineData(64f)]
    [InlineData(100f)]
    [InlineData(1081f)]
    [InlineData(4096f)]
    public void A_bucket_covers_the_need_by_at_most_one_step(float need)
    {
        int px = RasterBuckets.PixelsOf(RasterBuckets.BucketFor(need));
        Assert.True(px >= need || px == RasterBuckets.MaxPixels, $"{px} px for a need of {need}");
        Assert.True(px <= MathF.Max(2f, need * 1.19f + 1f), $"{px} px is more than a step above {need}");
    }

    [Fact]
    public void Sizes_inside_one_step_share_a_bucket_and_larger_needs_never_get_smaller_ones()
    {
        Assert.Equal(RasterBuckets.BucketFor(100f), RasterBuckets.BucketFor(105f));
        int last = -1;
        for (float need = 1f; need < 5000f; need *= 1.03f)
        {
            int b = RasterBuckets.BucketFor(need);
            Assert.True(b >= last);
            last = b;
        }
        Assert.Equal(RasterBuckets.MaxPixels, RasterBuckets.PixelsOf(RasterBuckets.BucketFor(100000f)));
    }

    [Theory]
    [InlineData(new[] { 37, 39, 38 }, new[] { 39 })]            // three panels of one sprite: one raster
    [InlineData(new[] { 30, 36, 34, 35, 30 }, new[] { 36, 30 })]
    [InlineData(new[] { 20, 23, 26 }, new[] { 26, 23, 20 })]     // three steps apart: each its own
    [InlineData(new int[0], new int[0])]
    public void Sizes_asked_ahead_are_served_by_the_fewest_rasters(int[] needs, int[] expected)
    {
        var chosen = new List<int> { 99 };
        RasterBuckets.Cover(new List<int>(needs), chosen);
        Assert.Equal(expected, chosen);
    }

    [Fact]
    public void A_raster_keeps_the_pictures_shape_and_is_never_empty()
    {
        var wide = new Sprite("ground", "x.svg", 8f, 1.5f);
        Assert.Equal((64, 12), RasterBuckets.RasterSize(wide, 24));
        Assert.Equal((1, 1), RasterBuckets.RasterSize(new Sprite("dot", "x.svg", 0.001f, 0.001f), 0));
    }

    [Fact]
    public void The_rasterizer_draws_the_svg_premultiplied_at_the_asked_size_the_right_way_up()
    {
        using var r = new SvgRasterizer();
        byte[]? px = r.Rasterize(RenderFixtures.Dot(), 50, 50);
        Assert.NotNull(px);
        Assert.Equal(50 * 50 * 4, px!.Length);
        (byte R, byte G, byte B, byte A) Pixel(int x, int y)
        {
            int i = (y * 50 + x) * 4;
            return (px[i], px[i + 1], px[i + 2], px[i + 3]);
        }
        Assert.Equal((224, 64, 48, 255), Pixel(25, 25));   // the red disc's centre
        Assert.Equal((32, 80, 224, 255), Pixel(3, 3));     // blue square at the top-left
        Assert.Equal(0, Pixel(47, 47).A);                   // bottom-right corner is outside the disc
        for (int i = 0; i < px.Length; i += 4)
        {
            Assert.True(px[i] <= px[i + 3] && px[i + 1] <= px[i + 3] && px[i + 2] <= px[i + 3], "colour above alpha: not premultiplied");
        }
        // Drawn into a longer, used buffer (as the raster worker's are): the same pixels, the rest untouched.
        byte[] reused = Enumerable.Repeat((byte)0xAB, px.Length + 8).ToArray();
        Assert.True(r.RasterizeInto(RenderFixtures.Dot(), 50, 50, reused));
        Assert.Equal(px, reused[..px.Length]);
        Assert.All(reused[px.Length..], b => Assert.Equal(0xAB, b));
    }

    /// <summary>A large raster a frame waits for is drawn in bands on several threads: each band must hold the rows
    /// the whole drawing has there (edges and a gradient crossing the bands' seams included), whatever the split.</summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]   // 61 rows: bands of 21, 21 and 19
    [InlineData(61)]  // one row each
    [InlineData(500)] // more bands than rows
    public void A_raster_drawn_in_bands_is_the_raster_drawn_whole(int bands)
    {
        string file = Path.Combine(Directory.CreateTempSubdirectory("bands").FullName, "sky.svg");
        File.WriteAllText(file, "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 100 60\"><defs><linearGradient id=\"g\" x1=\"0\" y1=\"0\" x2=\"0\" y2=\"1\">"
            + "<stop offset=\"0\" stop-color=\"#3060f0\"/><stop offset=\"1\" stop-color=\"#f0e0a0\" stop-opacity=\"0.5\"/></linearGradient></defs>"
            + "<rect width=\"100\" height=\"60\" fill=\"url(#g)\"/><circle cx=\"40\" cy=\"31\" r=\"23.3\" fill=\"#e04030\"/>"
            + "<path d=\"M0 50 Q50 5 100 45\" stroke=\"#204010\" stroke-width=\"3.5\" fill=\"none\"/></svg>");
        try
        {
            var sky = new Sprite("sky", file, 1f, 0.6f);
            using var r = new SvgRasterizer();
            byte[]? whole = r.Rasterize(sky, 103, 61);
            byte[]? banded = r.Rasterize(sky, 103, 61, bands);
            Assert.NotNull(whole);
            Assert.NotNull(banded);
            Assert.Equal(whole!.Length, banded!.Length);
            // Skia antialiases a shape its clip cuts a little differently, so some edge pixels differ (the game's
            // background: 0.03 % of its pixels, by 2 levels on average); a band drawn in the wrong rows, or not at
            // all, changes most of them (the gradient alone moves ~3 levels a row). The fixture is small and
            // mostly edges: up to 6 % of its pixels differ.
            int changed = 0;
            for (int i = 0; i < whole.Length; i += 4)
            {
                int most = 0;
                for (int k = 0; k < 4; k++)
                {
                    most = Math.Max(most, Math.Abs(whole[i + k] - banded[i + k]));
                }
                changed += most > 2 ? 1 : 0;
            }
            Assert.True(changed < whole.Length / 4 / 8, $"{changed} of {whole.Length / 4} pixels differ");
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(file)!, recursive: true);
        }
    }

    [Fact]
    public void A_broken_svg_is_one_error_and_no_pixels()
    {
        using var log = new LogCapture();
        using var r = new SvgRasterizer();
        var broken = new Sprite("broken", Path.Combine(RenderFixtures.Folder, "broken.svg"), 1f, 1f);
        Assert.Null(r.Rasterize(broken, 10, 10));
        Assert.Null(r.Rasterize(broken, 20, 20));
        Assert.Single(log.Sink.Errors);
    }
}
