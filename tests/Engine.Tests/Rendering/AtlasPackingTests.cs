using Valtorin.Engine.Rendering;

namespace Valtorin.Engine.Tests.Drawing;

public class AtlasPackingTests
{
    [Fact]
    public void Rasters_in_the_order_they_come_are_placed_inside_the_page_without_overlap_and_fill_it_well()
    {
        // Mixed sizes in no order, as the raster worker hands them over (coins, buttons, panels, icons).
        var random = new Random(7);
        var packer = new SkylinePacker(1024, 512);
        var placed = new List<(int X, int Y, int W, int H)>();
        long area = 0;
        while (true)
        {
            int w = random.Next(8, 390), h = random.Next(8, 390);
            if (!packer.TryPlace(w, h, out int x, out int y))
            {
                break;
            }
            placed.Add((x, y, w, h));
            area += (long)w * h;
        }
        Assert.True(placed.Count > 5);
        foreach ((int x, int y, int w, int h) in placed)
        {
            Assert.InRange(x, 0, 1024 - w);
            Assert.InRange(y, 0, 512 - h);
        }
        for (int i = 0; i < placed.Count; i++)
        {
            for (int j = i + 1; j < placed.Count; j++)
            {
                var a = placed[i];
                var b = placed[j];
                bool apart = a.X + a.W <= b.X || b.X + b.W <= a.X || a.Y + a.H <= b.Y || b.Y + b.H <= a.Y;
                Assert.True(apart, $"{a} overlaps {b}");
            }
        }
        // Up to the first refusal of a raster up to 390 px: a shelf packer left about half of such a page empty.
        Assert.True(area > 1024 * 512 * 0.6, $"only {area} of {1024 * 512} pixels used");
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, 0)]
    [InlineData(1025, 10)]
    [InlineData(10, 513)]
    public void A_raster_that_cannot_fit_an_empty_page_is_refused(int w, int h)
    {
        Assert.False(new SkylinePacker(1024, 512).TryPlace(w, h, out _, out _));
    }

    [Fact]
    public void Small_rasters_fill_the_hollows_left_beside_tall_ones()
    {
        var packer = new SkylinePacker(100, 100);
        Assert.True(packer.TryPlace(60, 90, out _, out _));
        Assert.True(packer.TryPlace(40, 30, out int x, out int y));
        Assert.Equal((60, 0), (x, y));
        // Stacked beside the tall one rather than on top of everything.
        Assert.True(packer.TryPlace(40, 30, out x, out y));
        Assert.Equal((60, 30), (x, y));
        Assert.Equal(90, packer.UsedHeight);
    }

    [Fact]
    public void The_rim_repeats_the_rasters_edge_pixels_once_around_it()
    {
        // 2 × 2 pixels whose four bytes are all the pixel's number.
        byte[] pixels = { 1, 1, 1, 1, 2, 2, 2, 2, 3, 3, 3, 3, 4, 4, 4, 4 };
        var result = new byte[AtlasPage.ScratchBytes(2, 2) + 8]; // a longer scratch buffer is fine
        AtlasPage.WithRim(pixels, 2, 2, result);
        int[] expected =
        {
            1, 1, 2, 2,
            1, 1, 2, 2,
            3, 3, 4, 4,
            3, 3, 4, 4,
        };
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.True(result.AsSpan(i * 4, 4).ToArray().All(b => b == expected[i]), $"pixel {i}");
        }
    }
}
