/*
 * Writes rasters to a RasterDiskCache in a temporary folder and reads them back, usually through a
 * second cache object that stands for a later launch and so can know only what is on disk. Each
 * test gets its own folder, a private copy of the dot picture that it may edit, and one small
 * raster of known bytes. Beyond the plain round trip, the tests damage files, write from many
 * threads, block the folder and overfill it.
 */
using Valtorin.Engine.Logging;
using Valtorin.Engine.Rendering;

namespace Valtorin.Engine.Tests.Drawing;

public sealed class RasterDiskCacheTests : IDisposable
{
    private const int W = 6, H = 4;
    private readonly string folder = Directory.CreateTempSubdirectory("raster-cache").FullName;
    private readonly Sprite sprite;
    /// <summary>
    /// 96 bytes, and stepping by 7 modulo 256 repeats none of them, so shifted or swapped pixels
    /// cannot compare equal.
    /// </summary>
    private readonly byte[] pixels = Enumerable.Range(0, W * H * 4).Select(i => (byte)(i * 7)).ToArray();

    public RasterDiskCacheTests()
    {
        string svg = Path.Combine(folder, "dot.svg");
        File.Copy(Path.Combine(RenderFixtures.Folder, "dot.svg"), svg);
        sprite = Sprite.FromSvgFile(svg);
    }

    public void Dispose()
    {
        // Clears attributes such as read-only on the folder first, which could make the deletion
        // fail.
        File.SetAttributes(folder, FileAttributes.Normal);
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Not created here: the cache has to make it on the first write.
    /// </summary>
    private string CacheFolder => Path.Combine(folder, "rasters");

    /// <summary>
    /// Also an assertion: it fails if a leftover temporary file or a second raster is in the
    /// folder.
    /// </summary>
    private string OnlyFile() => Assert.Single(Directory.GetFiles(CacheFolder));

    [Fact]
    public void A_stored_raster_is_read_back_by_its_picture_and_size_only()
    {
        new RasterDiskCache(CacheFolder).Write(sprite, W, H, pixels);
        var later = new RasterDiskCache(CacheFolder); // another launch

        Assert.Equal(pixels, later.TryRead(sprite, W, H));
        // 4x6 needs the same 96 bytes as 6x4, so the length alone could not tell them apart.
        Assert.Null(later.TryRead(sprite, H, W)); // another size is another raster
        Assert.Equal(1, later.Hits);
        var longer = new byte[pixels.Length + 16]; // a pooled buffer: the raster fills its start
        Assert.True(later.TryReadInto(sprite, W, H, longer));
        Assert.Equal(pixels, longer[..pixels.Length]);
        Assert.EndsWith($"-{W}x{H}.raster", OnlyFile());

        // An edited picture is a new key: the old raster is not taken for it.
        File.AppendAllText(sprite.SourcePath, "<!-- edited -->");
        Assert.Null(new RasterDiskCache(CacheFolder).TryRead(sprite, W, H));
    }

    public static TheoryData<string> Damages => new() { "empty", "truncated", "longer", "magic", "size in header", "other picture", "one pixel" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_one_warning_and_a_miss_and_is_removed(string damage)
    {
        new RasterDiskCache(CacheFolder).Write(sprite, W, H, pixels);
        string file = OnlyFile();
        byte[] bytes = File.ReadAllBytes(file);
        // The first three cases change the file's length. The others keep it and change one byte,
        // so they are caught only by checking the contents, down to the last pixel byte.
        byte[] damaged = damage switch
        {
            "empty" => Array.Empty<byte>(),
            "truncated" => bytes[..^10],
            "longer" => bytes.Concat(new byte[] { 0 }).ToArray(),
            "magic" => Flip(bytes, 0),
            "size in header" => Flip(bytes, 8),
            "other picture" => Flip(bytes, 20),
            _ => Flip(bytes, bytes.Length - 1),
        };
        File.WriteAllBytes(file, damaged);
        using var log = new LogCapture();

        // A new cache object, so nothing remembered from the write can hide the damage.
        var cache = new RasterDiskCache(CacheFolder);
        Assert.Null(cache.TryRead(sprite, W, H));

        Assert.Equal(1, cache.Rejected);
        (LogLevel level, string text) = Assert.Single(log.Sink.Lines);
        Assert.Equal(LogLevel.Warning, level);
        Assert.Contains("rasterised again", text);
        Assert.False(File.Exists(file));
        cache.Write(sprite, W, H, pixels); // the raster made again replaces it
        Assert.Equal(pixels, new RasterDiskCache(CacheFolder).TryRead(sprite, W, H));
    }

    [Fact]
    public async Task Writers_at_once_of_the_same_raster_leave_one_whole_file_and_no_temporary_one()
    {
        // Separate cache objects share no lock of their own instance, so the writers meet only at
        // the file system, as separate launches would.
        var caches = Enumerable.Range(0, 8).Select(_ => new RasterDiskCache(CacheFolder)).ToArray();
        await Task.WhenAll(caches.Select(c => Task.Run(() =>
        {
            for (int i = 0; i < 20; i++)
            {
                c.Write(sprite, W, H, pixels);
            }
        })));

        Assert.Equal(pixels, new RasterDiskCache(CacheFolder).TryRead(sprite, W, H));
        OnlyFile();
        // 8 writers times 20 writes: replacing an existing raster counts as stored too, and no
        // write may be lost to a collision.
        Assert.Equal(160, caches.Sum(c => c.Stored));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_one_warning_for_the_session_and_nothing_stored()
    {
        // A file at this path keeps the folder from being created, which fails the same way on
        // every platform.
        File.WriteAllText(CacheFolder, "a file where the folder should be");
        using var log = new LogCapture();
        var cache = new RasterDiskCache(CacheFolder);

        // Repeated so that a warning per attempt, instead of one per session, would be noticed.
        for (int i = 0; i < 3; i++)
        {
            cache.Write(sprite, W, H, pixels);
            Assert.Null(cache.TryRead(sprite, W, H));
        }

        Assert.Equal(0, cache.Stored);
        Assert.Single(log.Sink.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("cannot be written"));
        Assert.Empty(log.Sink.Errors);
    }

    [Fact]
    public void Tidying_removes_stale_temporary_files_and_the_oldest_rasters_beyond_the_limit()
    {
        // Room for the two written last (80 header bytes each).
        var cache = new RasterDiskCache(CacheFolder, maxBytes: 2 * 80 + (W + 1) * H * 4 + (W + 1) * (H + 1) * 4);
        var sizes = new[] { (W, H), (W, H + 1), (W + 1, H), (W + 1, H + 1) };
        DateTime now = DateTime.UtcNow;
        for (int i = 0; i < sizes.Length; i++)
        {
            (int w, int h) = sizes[i];
            cache.Write(sprite, w, h, new byte[w * h * 4]);
            // Sets write times from 10 to 7 minutes ago, in writing order, because files written
            // this quickly could otherwise share a time. The four sizes differ, so each pattern
            // finds one file.
            File.SetLastWriteTimeUtc(Directory.GetFiles(CacheFolder, $"*-{w}x{h}.raster").Single(), now.AddMinutes(i - 10));
        }
        string stale = Path.Combine(CacheFolder, "x.raster.1.a.tmp");
        string running = Path.Combine(CacheFolder, "x.raster.2.b.tmp");
        File.WriteAllText(stale, "");
        File.WriteAllText(running, "");
        // Only this one is made two hours old; the other temporary file is fresh, as if a writer
        // were still busy with it.
        File.SetLastWriteTimeUtc(stale, now.AddHours(-2));

        cache.Tidy();

        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(running));
        // The two written last are kept.
        Assert.Null(cache.TryRead(sprite, W, H));
        Assert.Null(cache.TryRead(sprite, W, H + 1));
        Assert.NotNull(cache.TryRead(sprite, W + 1, H));
        Assert.NotNull(cache.TryRead(sprite, W + 1, H + 1));
    }

    /// <summary>
    /// Works on a copy so the caller's bytes stay whole. XOR with a nonzero value changes the byte
    /// whatever it was.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        byte[] copy = (byte[])bytes.Clone();
        copy[at] ^= 0x5a;
        return copy;
    }
}
