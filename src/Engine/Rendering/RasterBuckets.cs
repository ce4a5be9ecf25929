namespace Valtorin.Engine.Rendering;

/// <summary>
/// Raster sizes for SVG sprites. The long side of a raster is rounded up to a step of 2^(1/4) (about 19 %), so
/// a window dragged wider re-rasterises a sprite only a few times, and a raster is never drawn more than one step
/// larger than it was made (drawing smaller stays sharp).
/// </summary>
public static class RasterBuckets
{
    public const int MaxPixels = 4096;

    private const int StepsPerOctave = 4;

    /// <summary>The bucket whose size is at least <paramref name="longSidePixels"/>.</summary>
    public static int BucketFor(float longSidePixels)
    {
        if (!(longSidePixels > 1f))
        {
            return 0;
        }
        float p = MathF.Min(longSidePixels, MaxPixels);
        int k = (int)MathF.Ceiling(MathF.Log2(p) * StepsPerOctave - 1e-3f);
        while (PixelsOf(k) < p && PixelsOf(k) < MaxPixels)
        {
            k++;
        }
        return k;
    }

    /// <summary>The long side in pixels of bucket <paramref name="bucket"/>.</summary>
    public static int PixelsOf(int bucket)
    {
        double px = Math.Pow(2.0, bucket / (double)StepsPerOctave);
        return (int)Math.Min(MaxPixels, Math.Ceiling(px - 1e-6));
    }

    /// <summary>Fills <paramref name="chosen"/> with the fewest buckets that serve every bucket in
    /// <paramref name="needs"/> (sorted in place), largest first; a raster serves its own bucket and the two below,
    /// as the texture cache reuses one up to two buckets above the need.</summary>
    public static void Cover(List<int> needs, List<int> chosen)
    {
        chosen.Clear();
        needs.Sort();
        for (int i = needs.Count - 1; i >= 0; i--)
        {
            int need = needs[i];
            if (chosen.Count == 0 || need < chosen[^1] - 2)
            {
                chosen.Add(need);
            }
        }
    }

    /// <summary>The pixel size of a sprite rastered in a bucket: the long side is the bucket's size.</summary>
    public static (int Width, int Height) RasterSize(Sprite sprite, int bucket)
    {
        float longSide = MathF.Max(sprite.Width, sprite.Height);
        float scale = PixelsOf(bucket) / longSide;
        return (Math.Max(1, (int)MathF.Ceiling(sprite.Width * scale - 1e-3f)), Math.Max(1, (int)MathF.Ceiling(sprite.Height * scale - 1e-3f)));
    }

    /// <summary>The long side a sprite needs when drawn over <paramref name="widthPixels"/> × <paramref name="heightPixels"/>.</summary>
    public static float NeededLongSide(Sprite sprite, float widthPixels, float heightPixels)
    {
        float sx = MathF.Abs(widthPixels) / sprite.Width;
        float sy = MathF.Abs(heightPixels) / sprite.Height;
        return MathF.Max(sx, sy) * MathF.Max(sprite.Width, sprite.Height);
    }
}
