using Microsoft.Xna.Framework.Graphics;
using Valtorin.Engine.Logging;

namespace Valtorin.Engine.Rendering;

/// <summary>
/// Textures of SVG sprites, one per (sprite, raster bucket), made on first use with premultiplied alpha.
/// A lookup that hits allocates nothing. A raster one or two buckets above the need is reused rather than making a
/// new one, so a size that wobbles across a bucket edge does not rasterise every frame; rasters of a sprite that
/// have not been drawn for <see cref="IdleFramesBeforeRelease"/> frames, while a newer one of it has, are released.
/// </summary>
internal sealed class SpriteTextureCache : IDisposable
{
    public const int IdleFramesBeforeRelease = 1800;

    private readonly GraphicsDevice device;
    private readonly SvgRasterizer rasterizer = new();
    private readonly Dictionary<Sprite, SpriteRasters> sprites = new();
    private long frame;

    public SpriteTextureCache(GraphicsDevice device)
    {
        this.device = device;
    }

    /// <summary>Rasters made since start (for benchmarks and tests).</summary>
    public int RastersMade { get; private set; }

    /// <summary>A texture of the sprite whose long side is at least <paramref name="longSidePixels"/> (up to the
    /// largest raster allowed), or null when the sprite's file cannot be read.</summary>
    public Texture2D? Get(Sprite sprite, float longSidePixels)
    {
        if (!sprites.TryGetValue(sprite, out SpriteRasters? rasters))
        {
            rasters = new SpriteRasters();
            sprites[sprite] = rasters;
        }
        if (rasters.Failed)
        {
            return null;
        }
        int need = RasterBuckets.BucketFor(longSidePixels);
        List<Raster> list = rasters.List;
        Raster? best = null;
        for (int i = 0; i < list.Count; i++)
        {
            Raster r = list[i];
            if (r.Bucket >= need && r.Bucket <= need + 2 && (best == null || r.Bucket < best.Bucket))
            {
                best = r;
            }
        }
        if (best == null)
        {
            best = Make(sprite, need);
            if (best == null)
            {
                rasters.Failed = true;
                return null;
            }
            list.Add(best);
        }
        best.LastUsed = frame;
        return best.Texture;
    }

    /// <summary>Parses and rasterises ahead of first use.</summary>
    public void WarmUp(Sprite sprite, float longSidePixels) => Get(sprite, longSidePixels);

    /// <summary>Once a drawn frame: counts frames and now and then releases superseded rasters.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 600 != 0)
        {
            return;
        }
        foreach (SpriteRasters rasters in sprites.Values)
        {
            List<Raster> list = rasters.List;
            long newest = long.MinValue;
            for (int i = 0; i < list.Count; i++)
            {
                newest = Math.Max(newest, list[i].LastUsed);
            }
            for (int i = list.Count - 1; i >= 0; i--)
            {
                if (list[i].LastUsed < newest && frame - list[i].LastUsed > IdleFramesBeforeRelease)
                {
                    list[i].Texture.Dispose();
                    list.RemoveAt(i);
                }
            }
        }
    }

    public void Dispose()
    {
        foreach (SpriteRasters rasters in sprites.Values)
        {
            foreach (Raster r in rasters.List)
            {
                r.Texture.Dispose();
            }
        }
        sprites.Clear();
        rasterizer.Dispose();
    }

    private Raster? Make(Sprite sprite, int bucket)
    {
        (int w, int h) = RasterBuckets.RasterSize(sprite, bucket);
        byte[]? pixels = rasterizer.Rasterize(sprite, w, h);
        if (pixels == null)
        {
            return null;
        }
        try
        {
            var texture = new Texture2D(device, w, h, false, SurfaceFormat.Color);
            texture.SetData(pixels);
            RastersMade++;
            return new Raster(bucket, texture);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Sprite \"{sprite.Name}\": no texture of {w}x{h}: {e.Message}");
            return null;
        }
    }

    private sealed class SpriteRasters
    {
        public List<Raster> List { get; } = new(2);

        public bool Failed { get; set; }
    }

    private sealed class Raster
    {
        public Raster(int bucket, Texture2D texture)
        {
            Bucket = bucket;
            Texture = texture;
        }

        public int Bucket { get; }

        public Texture2D Texture { get; }

        public long LastUsed { get; set; }
    }
}
