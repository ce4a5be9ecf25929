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
