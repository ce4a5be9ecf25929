using Microsoft.Xna.Framework.Graphics;
using Valtorin.Engine.Logging;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Valtorin.Engine.Rendering;

/// <summary>
/// Rasters of SVG sprites, one per (sprite, raster bucket), made on first use with premultiplied alpha. Small
/// rasters share atlas pages, so a frame of many different sprites stays a few draw calls; large ones get a
/// texture of their own. A lookup that hits allocates nothing. A raster one or two buckets above the need is reused
/// rather than making a new one, so a size wobbling across a bucket edge does not rasterise every frame.
/// Own textures of a sprite not drawn for <see cref="IdleFramesBeforeRelease"/> frames, while a newer raster of it
/// has been, are released; when the atlas outgrows <see cref="MaxAtlasPages"/> pages (after much resizing) it is
/// emptied at the end of the frame and refilled on demand.
/// </summary>
internal sealed class SpriteTextureCache : IDisposable
{
    public const int IdleFramesBeforeRelease = 1800;
    public const int MaxAtlasPages = 4;

    /// <summary>Rasters whose long side is at most this go into the atlas.</summary>
    public const int AtlasMaxSide = 384;

    private readonly GraphicsDevice device;
    private readonly SvgRasterizer rasterizer = new();
    private readonly Dictionary<Sprite, SpriteRasters> sprites = new();
    private readonly List<AtlasPage> pages = new();
    private long frame;
    private bool atlasFull;

    public SpriteTextureCache(GraphicsDevice device)
    {
        this.device = device;
    }

    /// <summary>Rasters made since start (for benchmarks and tests).</summary>
    public int RastersMade { get; private set; }

    public int AtlasPages => pages.Count;

    /// <summary>A raster of the sprite whose long side is at least <paramref name="longSidePixels"/> (up to the
    /// largest allowed); false when the sprite's file cannot be read.</summary>
    public bool TryGet(Sprite sprite, float longSidePixels, out AtlasRegion region)
    {
        if (!sprites.TryGetValue(sprite, out SpriteRasters? rasters))
        {
            rasters = new SpriteRasters();
            sprites[sprite] = rasters;
        }
        region = default;
        if (rasters.Failed)
        {
            return false;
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
                return false;
            }
            list.Add(best);
        }
        best.LastUsed = frame;
        region = best.Region;
        return true;
    }

    /// <summary>Once a drawn frame, after the batches have been submitted: counts frames, releases superseded
    /// textures now and then, and empties an overgrown atlas.</summary>
    public void EndFrame()
    {
        frame++;
        if (atlasFull)
        {
            atlasFull = false;
            EmptyAtlas();
        }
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
                Raster r = list[i];
                if (r.OwnsTexture && r.LastUsed < newest && frame - r.LastUsed > IdleFramesBeforeRelease)
                {
                    r.Region.Texture.Dispose();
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
                if (r.OwnsTexture)
                {
                    r.Region.Texture.Dispose();
                }
            }
        }
        sprites.Clear();
        foreach (AtlasPage p in pages)
        {
            p.Dispose();
        }
        pages.Clear();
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
            RastersMade++;
            if (Math.Max(w, h) <= AtlasMaxSide)
            {
                return new Raster(bucket, PlaceInAtlas(pixels, w, h), ownsTexture: false);
            }
            var texture = new Texture2D(device, w, h, false, SurfaceFormat.Color);
            texture.SetData(pixels);
            return new Raster(bucket, new AtlasRegion(texture, new XnaRectangle(0, 0, w, h)), ownsTexture: true);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Sprite \"{sprite.Name}\": no texture of {w}x{h}: {e.Message}");
            return null;
        }
    }

    private AtlasRegion PlaceInAtlas(byte[] pixels, int w, int h)
    {
        if (pages.Count == 0 || !pages[^1].TryAdd(pixels, w, h, out XnaRectangle source))
        {
            // Pages already queued in this frame's batch stay alive until the frame ends.
            var page = new AtlasPage(device);
            pages.Add(page);
            atlasFull |= pages.Count > MaxAtlasPages;
            page.TryAdd(pixels, w, h, out source);
        }
        return new AtlasRegion(pages[^1].Texture, source);
    }

    private void EmptyAtlas()
    {
        foreach (SpriteRasters rasters in sprites.Values)
        {
            rasters.List.RemoveAll(static r => !r.OwnsTexture);
        }
        foreach (AtlasPage p in pages)
        {
            p.Dispose();
        }
        pages.Clear();
        Log.Info("sprite atlas emptied after outgrowing its pages; sprites rasterise again as they are drawn");
    }

    private sealed class SpriteRasters
    {
        public List<Raster> List { get; } = new(2);

        public bool Failed { get; set; }
    }

    private sealed class Raster
    {
        public Raster(int bucket, AtlasRegion region, bool ownsTexture)
        {
            Bucket = bucket;
            Region = region;
            OwnsTexture = ownsTexture;
        }

        public int Bucket { get; }

        public AtlasRegion Region { get; }

        public bool OwnsTexture { get; }

        public long LastUsed { get; set; }
    }
}
