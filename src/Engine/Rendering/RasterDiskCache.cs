using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Security.Cryptography;
using Valtorin.Engine.Logging;

namespace Valtorin.Engine.Rendering;

/// <summary>
/// Rasters kept on disk between launches, so that a later launch parses no SVG it has rasterised before. A raster
/// is found by the SHA-256 of its SVG file's bytes and its pixel size (an edited picture is a new key; the old file
/// is tidied away in time). Every file carries its key, its size and the SHA-256 of its pixels, and is checked
/// against all three when read: a damaged, truncated or foreign file is one log line and a raster made again.
/// Files are written to a temporary file of a name no other writer uses, then renamed, so a reader never sees half
/// a file. Safe to use from several threads at once. When the folder cannot be written, one log line says so and
/// the session goes on without storing.
/// </summary>
public sealed class RasterDiskCache
{
    /// <summary>What the folder may hold unless told otherwise; beyond it the files least recently written are
    /// removed by <see cref="Tidy"/>.</summary>
    public const long DefaultMaxBytes = 256L * 1024 * 1024;

    // Bumped when the file layout or the rasterizer's output changes, so old files are never taken for new ones.
    private const int Version = 1;
    private const int HeaderBytes = 4 + 4 + 4 + 4 + 32 + 32;
    private const string Extension = ".raster";
    private static readonly TimeSpan StaleTemporary = TimeSpan.FromHours(1);
    private static ReadOnlySpan<byte> Magic => "VRST"u8;

    private readonly string folder;
    private readonly long maxBytes;
    private readonly ConcurrentDictionary<string, byte[]?> contentHashes = new(StringComparer.Ordinal);
    private int writesRefused;
    private int hits;
    private int stored;
    private int rejected;

    /// <param name="folder">Where the raster files go; made at the first write.</param>
    /// <param name="maxBytes">What the folder may hold after <see cref="Tidy"/>.</param>
    public RasterDiskCache(string folder, long maxBytes = DefaultMaxBytes)
    {
        this.folder = Path.GetFullPath(folder);
        this.maxBytes = maxBytes;
    }

    public string Folder => folder;

    /// <summary>Rasters read back from disk.</summary>
    public int Hits => Volatile.Read(ref hits);

    /// <summary>Rasters written to disk.</summary>
    public int Stored => Volatile.Read(ref stored);

    /// <summary>Files found damaged and ignored.</summary>
    public int Rejected => Volatile.Read(ref rejected);

    /// <summary>Whether the folder holds any raster (a launch after the first, as a rule).</summary>
    public static bool HoldsRasters(string folder)
    {
        try
        {
            return Directory.Exists(folder) && Directory.EnumerateFiles(folder, "*" + Extension).Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The sprite's raster of <paramref name="width"/> × <paramref name="height"/> when the folder holds a
    /// sound one; null otherwise (never throws for what is on disk).</summary>
    public byte[]? TryRead(Sprite sprite, int width, int height)
    {
        var pixels = GC.AllocateUninitializedArray<byte>(width * height * 4);
        return TryReadInto(sprite, width, height, pixels) ? pixels : null;
    }

    /// <summary>As <see cref="TryRead"/>, into the first width × height × 4 bytes of <paramref name="pixels"/>;
    /// false when the folder holds no sound raster (what was read into the buffer then means nothing).</summary>
    public bool TryReadInto(Sprite sprite, int width, int height, byte[] pixels)
    {
        byte[]? key = ContentHash(sprite);
        if (key == null)
        {
            return false;
        }
        string path = PathOf(key, width, height);
        long expected = HeaderBytes + (long)width * height * 4;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 1, FileOptions.SequentialScan);
            if (file.Length != expected)
            {
                return Reject(path, $"{file.Length} bytes where {expected} were expected");
            }
            Span<byte> header = stackalloc byte[HeaderBytes];
            file.ReadExactly(header);
            if (!header[..4].SequenceEqual(Magic) || BinaryPrimitives.ReadInt32LittleEndian(header[4..]) != Version)
            {
                return Reject(path, "not a raster file of this version");
            }
            if (BinaryPrimitives.ReadInt32LittleEndian(header[8..]) != width || BinaryPrimitives.ReadInt32LittleEndian(header[12..]) != height
                || !header.Slice(16, 32).SequenceEqual(key))
            {
                return Reject(path, "it holds another raster");
            }
            Span<byte> read = pixels.AsSpan(0, width * height * 4);
            file.ReadExactly(read);
            Span<byte> sum = stackalloc byte[32];
            SHA256.HashData(read, sum);
            if (!sum.SequenceEqual(header.Slice(48, 32)))
            {
                return Reject(path, "its pixels do not match their checksum");
            }
            Interlocked.Increment(ref hits);
            return true;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Reject(path, e.Message);
        }
    }

    /// <summary>Stores a raster (premultiplied RGBA, <paramref name="width"/> × <paramref name="height"/>).</summary>
    public void Write(Sprite sprite, int width, int height, ReadOnlySpan<byte> pixels)
    {
        byte[]? key = ContentHash(sprite);
        if (key == null || Volatile.Read(ref writesRefused) != 0 || pixels.Length != width * height * 4)
        {
            return;
        }
        string path = PathOf(key, width, height);
        string temporary = path + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            var header = new byte[HeaderBytes];
            Magic.CopyTo(header);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), Version);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(8), width);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(12), height);
            key.CopyTo(header, 16);
            SHA256.HashData(pixels, header.AsSpan(48, 32));
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1))
            {
                file.Write(header);
                file.Write(pixels);
            }
            File.Move(temporary, path, overwrite: true);
            Interlocked.Increment(ref stored);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            if (Interlocked.Exchange(ref writesRefused, 1) == 0)
            {
                Log.Warning($"The raster cache in {folder} cannot be written ({e.Message}); this session stores no rasters and the next launch makes them again.");
            }
        }
    }

    /// <summary>Removes temporary files left by a writer that died (older than an hour, so a running one is spared)
    /// and, when the folder holds more than its limit, the files least recently written. Off the frame
    /// thread; a failure only leaves files behind.</summary>
    public void Tidy()
    {
        try
        {
            if (!Directory.Exists(folder))
            {
                return;
            }
            var rasters = new List<FileInfo>();
            long total = 0;
            DateTime now = DateTime.UtcNow;
            foreach (FileInfo f in new DirectoryInfo(folder).EnumerateFiles())
            {
                if (f.Name.EndsWith(".tmp", StringComparison.Ordinal))
                {
                    if (now - f.LastWriteTimeUtc > StaleTemporary)
                    {
                        TryDelete(f.FullName);
                    }
                }
                else if (f.Name.EndsWith(Extension, StringComparison.Ordinal))
                {
                    rasters.Add(f);
                    total += f.Length;
                }
            }
            if (total <= maxBytes)
            {
                return;
            }
            rasters.Sort(static (a, b) => a.LastWriteTimeUtc.CompareTo(b.LastWriteTimeUtc));
            for (int i = 0; i < rasters.Count && total > maxBytes; i++)
            {
                total -= rasters[i].Length;
                TryDelete(rasters[i].FullName);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The raster cache in {folder} could not be tidied: {e.Message}");
        }
    }

    private string PathOf(byte[] key, int width, int height) =>
        Path.Combine(folder, Convert.ToHexStringLower(key) + "-" + width.ToString(System.Globalization.CultureInfo.InvariantCulture) + "x"
            + height.ToString(System.Globalization.CultureInfo.InvariantCulture) + Extension);

    /// <summary>The SHA-256 of the sprite's file, read once per file; null when it cannot be read (the rasterizer
    /// then says why).</summary>
    private byte[]? ContentHash(Sprite sprite) => contentHashes.GetOrAdd(sprite.SourcePath, static path =>
    {
        try
        {
            using FileStream file = File.OpenRead(path);
            return SHA256.HashData(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    });

    private bool Reject(string path, string why)
    {
        Interlocked.Increment(ref rejected);
        Log.Warning($"Raster cache file {path} is not usable ({why}); the sprite is rasterised again.");
        TryDelete(path);
        return false;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind: the next write replaces it, or the next tidy removes it.
        }
    }
}
