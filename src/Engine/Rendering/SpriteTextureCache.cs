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
/// Rasters can be asked for ahead (<see cref="Ahead"/>, then <see cref="SendAhead"/>): a worker thread makes the
/// fewest rasters that serve every size asked and <see cref="TakeAhead"/> puts them in place, so a sprite's first
/// appearance in play finds its raster ready. A raster a frame needs and does not have is given its room at once
/// and made on the thread pool beside the frame's other misses; <see cref="FinishPending"/> waits for those alone
/// and uploads them before the frame's batch is submitted. Rasters come from the disk cache when it holds them.
/// </summary>
internal sealed class SpriteTextureCache : IDisposable
{
    public const int IdleFramesBeforeRelease = 1800;

    /// <summary>Superseded textures released in one pass at most; the rest wait for the next pass.</summary>
    public const int MaxReleasesPerPass = 16;

    /// <summary>Atlas pages held before the atlas is emptied: 64 MB of pages.</summary>
    public const int MaxAtlasPages = 32;

    /// <summary>Rasters whose long side is at most this go into the atlas.</summary>
    public const int AtlasMaxSide = 384;

    private readonly GraphicsDevice device;
    private readonly RasterAhead ahead;
    private readonly Dictionary<Sprite, SpriteRasters> sprites = new();
    private readonly Dictionary<Sprite, List<int>> aheadNeeds = new();
    private readonly List<int> aheadChosen = new();
    private readonly List<AtlasPage> pages = new();
    private readonly List<Pending> pending = new();
    private long frame;
    private bool atlasFull;
    private Texture2D[]? throwaways;

    /// <param name="device">The device the textures live on.</param>
    /// <param name="cacheFolder">Where rasters are kept between launches; null keeps none.</param>
    public SpriteTextureCache(GraphicsDevice device, string? cacheFolder = null)
    {
        this.device = device;
        Disk = cacheFolder == null ? null : new RasterDiskCache(cacheFolder);
        ahead = new RasterAhead(Disk);
        // MonoGame's GL device queues a disposed texture's handle in one of two lists it swaps at each Present,
        // and each list grows at its first use: a release in play would allocate. Disposing a pass's worth of
        // throwaway textures in each of the first two drawn frames grows both before play.
        throwaways = new Texture2D[2 * MaxReleasesPerPass];
        for (int i = 0; i < throwaways.Length; i++)
        {
            throwaways[i] = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        }
    }

    /// <summary>The disk cache, or null.</summary>
    public RasterDiskCache? Disk { get; }

    /// <summary>Rasters made since start, ahead or on demand (for benchmarks and tests).</summary>
    public int RastersMade { get; private set; }

    /// <summary>Rasters made on demand in a frame because none was ready (for benchmarks).</summary>
    public int RastersMadeOnDemand { get; private set; }

    public int AtlasPages => pages.Count;

    /// <summary>A raster of the sprite whose long side is at least <paramref name="longSidePixels"/> (up to the
    /// largest allowed); false when the sprite's file cannot be read.</summary>
    public bool TryGet(Sprite sprite, float longSidePixels, out AtlasRegion region)
    {
        SpriteRasters rasters = RastersOf(sprite);
        region = default;
        if (rasters.Failed)
        {
            return false;
        }
        int need = RasterBuckets.BucketFor(longSidePixels);
        Raster? best = rasters.Serving(need);
        if (best == null)
        {
            RastersMadeOnDemand++;
            best = Reserve(sprite, rasters, need);
            if (best == null)
            {
                return false;
            }
        }
        best.LastUsed = frame;
        region = best.Region;
        return true;
    }

    /// <summary>Notes that the sprite will be drawn at this size; <see cref="SendAhead"/> asks for the rasters.</summary>
    public void Ahead(Sprite sprite, float longSidePixels)
    {
        if (!aheadNeeds.TryGetValue(sprite, out List<int>? needs))
        {
            needs = new List<int>(2);
            aheadNeeds[sprite] = needs;
        }
        needs.Add(RasterBuckets.BucketFor(longSidePixels));
    }

    /// <summary>Asks the worker, for each sprite noted since the last call, for the fewest rasters that serve all
    /// its sizes (a raster serves its own bucket and the two below), leaving out sizes already served.</summary>
    public void SendAhead()
    {
        if (aheadNeeds.Count == 0)
        {
            return;
        }
        foreach (KeyValuePair<Sprite, List<int>> pair in aheadNeeds)
        {
            SpriteRasters rasters = RastersOf(pair.Key);
            if (rasters.Failed)
            {
                continue;
            }
            pair.Value.RemoveAll(need => rasters.Serving(need) != null);
            RasterBuckets.Cover(pair.Value, aheadChosen);
            for (int i = 0; i < aheadChosen.Count; i++)
            {
                ahead.Request(pair.Key, aheadChosen[i]);
            }
        }
        aheadNeeds.Clear();
    }

    /// <summary>Puts up to <paramref name="max"/> rasters made ahead in place (before a frame's drawing).</summary>
    public void TakeAhead(int max)
    {
        for (int n = 0; n < max && ahead.TryTake(out RasterAhead.Done d); n++)
        {
            SpriteRasters rasters = RastersOf(d.Sprite);
            // A miss in a frame may have made it meanwhile.
            if (!rasters.Failed && !rasters.Has(d.Bucket))
            {
                Raster? made = Place(rasters, d);
                if (made != null)
                {
                    made.LastUsed = frame;
                }
            }
            ahead.Release(d);
        }
    }

    /// <summary>Waits for the rasters this frame's misses started (those alone) and uploads them; before every
    /// submission of a batch that may draw them.</summary>
    public void FinishPending()
    {
        for (int i = 0; i < pending.Count; i++)
        {
            Pending p = pending[i];
            byte[]? pixels;
            try
            {
                pixels = p.Job.Result.Pixels;
            }
            catch (AggregateException e)
            {
                Log.Error($"Sprite \"{p.Sprite.Name}\": rasterising failed: {e.InnerException?.Message ?? e.Message}");
                pixels = null;
            }
            Raster r = p.Raster;
            if (pixels == null)
            {
                // Already queued in this frame's batch: its room is cleared so it draws nothing, as a failed sprite does.
                p.Rasters.Failed = true;
                pixels = new byte[r.Region.Source.Width * r.Region.Source.Height * 4];
            }
            if (p.Page != null)
            {
                FillAtlas(p.Page, r.Region.Source, pixels);
            }
            else
            {
                r.Region.Texture.SetData(pixels);
            }
        }
        pending.Clear();
    }

    /// <summary>Once a drawn frame, after the batches have been submitted: counts frames, releases superseded
    /// textures now and then, and empties an overgrown atlas.</summary>
    public void EndFrame()
    {
        FinishPending();
        frame++;
        if (throwaways != null)
        {
            DisposeThrowaways();
        }
        if (atlasFull)
        {
            atlasFull = false;
            EmptyAtlas();
        }
        if (frame % 600 != 0)
        {
            return;
        }
        // Over the pairs: the Values view is an object made at its first use.
        int released = 0;
        foreach (KeyValuePair<Sprite, SpriteRasters> pair in sprites)
        {
            if (released == MaxReleasesPerPass)
            {
                break;
            }
            List<Raster> list = pair.Value.List;
            long newest = long.MinValue;
            for (int i = 0; i < list.Count; i++)
            {
                newest = Math.Max(newest, list[i].LastUsed);
            }
            for (int i = list.Count - 1; i >= 0 && released < MaxReleasesPerPass; i--)
            {
                Raster r = list[i];
                if (r.OwnsTexture && r.LastUsed < newest && frame - r.LastUsed > IdleFramesBeforeRelease)
                {
                    r.Region.Texture.Dispose();
                    list.RemoveAt(i);
                    released++;
                    TexturesReleased++;
                }
            }
        }
    }

    /// <summary>Superseded textures released since start (for tests).</summary>
    public int TexturesReleased { get; private set; }

    /// <summary>Half the throwaways in the first drawn frame, half in the second: one Present apart, so each
    /// of MonoGame's two lists takes a pass's worth.</summary>
    private void DisposeThrowaways()
    {
        Texture2D[] all = throwaways!;
        int from = frame == 1 ? 0 : MaxReleasesPerPass;
        for (int i = from; i < from + MaxReleasesPerPass; i++)
        {
            all[i].Dispose();
        }
        if (from > 0)
        {
            throwaways = null;
        }
    }

    public void Dispose()
    {
        FinishPending();
        ahead.Dispose(); // first, so that no raster is finished for textures being released
        if (throwaways != null)
        {
            foreach (Texture2D t in throwaways)
            {
                t.Dispose(); // disposing twice does nothing
            }
            throwaways = null;
        }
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
    }

    private SpriteRasters RastersOf(Sprite sprite)
    {
        if (!sprites.TryGetValue(sprite, out SpriteRasters? rasters))
        {
            rasters = new SpriteRasters();
            sprites[sprite] = rasters;
        }
        return rasters;
    }

    /// <summary>Uploads rasterised pixels and adds the raster to the sprite's list; null (and the sprite marked
    /// failed) when there are no pixels or no texture can hold them.</summary>
    private Raster? Place(SpriteRasters rasters, in RasterAhead.Done d)
    {
        Raster? made = d.Pixels == null ? null : Upload(d.Sprite, d.Bucket, d.Pixels, d.Width, d.Height);
        if (made == null)
        {
            rasters.Failed = true;
            return null;
        }
        rasters.List.Add(made);
        return made;
    }

    private Raster? Upload(Sprite sprite, int bucket, byte[] pixels, int w, int h)
    {
        try
        {
            RastersMade++;
            if (Math.Max(w, h) <= AtlasMaxSide)
            {
                return new Raster(bucket, PlaceInAtlas(pixels, w, h), ownsTexture: false);
            }
            var texture = new Texture2D(device, w, h, false, SurfaceFormat.Color);
            texture.SetData(0, null, pixels, 0, w * h * 4); // a pooled buffer may be longer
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
        XnaRectangle source = ReserveInAtlas(w, h, out AtlasPage page);
        FillAtlas(page, source, pixels);
        return new AtlasRegion(page.Texture, source);
    }

    private void FillAtlas(AtlasPage page, XnaRectangle source, byte[] pixels)
    {
        byte[] scratch = ahead.Borrow(AtlasPage.ScratchBytes(source.Width, source.Height));
        try
        {
            page.Fill(source, pixels, scratch);
        }
        finally
        {
            ahead.GiveBack(scratch);
        }
    }

    /// <summary>Room for a raster on the first page with room for it, or on a new one when none has.</summary>
    private XnaRectangle ReserveInAtlas(int w, int h, out AtlasPage page)
    {
        for (int i = 0; i < pages.Count; i++)
        {
            if (pages[i].TryReserve(w, h, out XnaRectangle source))
            {
                page = pages[i];
                return source;
            }
        }
        // Pages already queued in this frame's batch stay alive until the frame ends.
        page = new AtlasPage(device);
        pages.Add(page);
        atlasFull |= pages.Count > MaxAtlasPages;
        page.TryReserve(w, h, out XnaRectangle fresh);
        return fresh;
    }

    /// <summary>A raster the frame needs now: its room is made at once (the frame's drawing can refer to it) and its
    /// pixels are started on the thread pool, to be uploaded by <see cref="FinishPending"/>.</summary>
    private Raster? Reserve(Sprite sprite, SpriteRasters rasters, int bucket)
    {
        (int w, int h) = RasterBuckets.RasterSize(sprite, bucket);
        Raster made;
        AtlasPage? page = null;
        try
        {
            if (Math.Max(w, h) <= AtlasMaxSide)
            {
                XnaRectangle source = ReserveInAtlas(w, h, out AtlasPage onPage);
                page = onPage;
                made = new Raster(bucket, new AtlasRegion(page.Texture, source), ownsTexture: false);
            }
            else
            {
                var texture = new Texture2D(device, w, h, false, SurfaceFormat.Color);
                made = new Raster(bucket, new AtlasRegion(texture, new XnaRectangle(0, 0, w, h)), ownsTexture: true);
            }
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Sprite \"{sprite.Name}\": no texture of {w}x{h}: {e.Message}");
            rasters.Failed = true;
            return null;
        }
        RastersMade++;
        rasters.List.Add(made);
        pending.Add(new Pending(sprite, rasters, made, page, ahead.Soon(sprite, bucket)));
        return made;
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

        /// <summary>The smallest raster from the needed bucket up to two above it, or null.</summary>
        public Raster? Serving(int need)
        {
            Raster? best = null;
            for (int i = 0; i < List.Count; i++)
            {
                Raster r = List[i];
                if (r.Bucket >= need && r.Bucket <= need + 2 && (best == null || r.Bucket < best.Bucket))
                {
                    best = r;
                }
            }
            return best;
        }

        public bool Has(int bucket)
        {
            for (int i = 0; i < List.Count; i++)
            {
                if (List[i].Bucket == bucket)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>A raster whose room is made and whose pixels are on their way.</summary>
    private readonly record struct Pending(Sprite Sprite, SpriteRasters Rasters, Raster Raster, AtlasPage? Page, Task<RasterAhead.Done> Job);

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
