using Valtorin.Engine.Logging;

namespace Valtorin.Engine.Assets;

/// <summary>
/// Assets by folder. A folder's assets are its files (not subfolders) that a registered loader can read, in
/// ordinal order of their file names, so every machine sees the same order. Loaded assets are cached; an asset is
/// one object however it was reached (the renderers key their rasters by it).
/// <para>The catalog belongs to one thread, except that <see cref="LoadAhead"/> fills its cache from the thread
/// pool meanwhile.</para>
/// </summary>
public sealed class AssetCatalog
{
    private readonly Dictionary<string, Func<string, object>> loaders = new(StringComparer.OrdinalIgnoreCase);
    // Locked: LoadAhead's workers add to it while the owning thread loads.
    private readonly Dictionary<string, object> cache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> folderCache = new(StringComparer.Ordinal);

    /// <summary>A catalog over <paramref name="root"/>; null means no assets at all.</summary>
    public AssetCatalog(string? root)
    {
        Root = root;
    }

    public string? Root { get; }

    /// <summary>Registers how files ending in <paramref name="suffix"/> (for example ".svg" or ".block.json") load.
    /// The longest matching suffix wins.</summary>
    public void RegisterLoader<T>(string suffix, Func<string, T> loader) where T : class
    {
        loaders[suffix] = path => loader(path);
        folderCache.Clear();
    }

    /// <summary>The full path of an asset file, or null when it does not exist.</summary>
    public string? PathOf(string relativePath)
    {
        if (Root == null)
        {
            return null;
        }
        string full = Path.GetFullPath(Path.Combine(Root, relativePath));
        return File.Exists(full) && IsInside(full) ? full : null;
    }

    /// <summary>Files of a folder in ordinal name order (empty when the folder does not exist).</summary>
    public IReadOnlyList<string> ListFolder(string folder)
    {
        if (Root == null)
        {
            return Array.Empty<string>();
        }
        string dir = Path.GetFullPath(Path.Combine(Root, folder));
        if (!IsInside(dir) || !Directory.Exists(dir))
        {
            return Array.Empty<string>();
        }
        string[] files = Directory.GetFiles(dir);
        Array.Sort(files, static (a, b) => string.CompareOrdinal(Path.GetFileName(a), Path.GetFileName(b)));
        return files;
    }

    /// <summary>Every asset of type T in a folder, in a stable order. Files without a loader are skipped.</summary>
    public IReadOnlyList<T> LoadAll<T>(string folder) where T : class
    {
        string key = typeof(T).FullName + "|" + folder;
        if (folderCache.TryGetValue(key, out object? cached))
        {
            return (IReadOnlyList<T>)cached;
        }
        var result = new List<T>();
        foreach (string file in ListFolder(folder))
        {
            if (Load(file) is T t)
            {
                result.Add(t);
            }
        }
        if (result.Count == 0)
        {
            Log.Warning($"Asset folder \"{folder}\" holds no {typeof(T).Name}.");
        }
        folderCache[key] = result;
        return result;
    }

    /// <summary>One asset by its path relative to the root, or null (with an error line) when it is missing or bad.</summary>
    public T? Load<T>(string relativePath) where T : class
    {
        string? full = PathOf(relativePath);
        if (full == null)
        {
            Log.Error($"Asset \"{relativePath}\" not found.");
            return null;
        }
        return Load(full) as T;
    }

    /// <summary>Starts loading, on the thread pool and side by side, every file below <paramref name="folders"/>
    /// (subfolders included) that ends in one of <paramref name="suffixes"/>, into the cache, so that the owning
    /// thread's later loads find them made. Only for loaders that read nothing but their file (pictures, sounds):
    /// a loader that builds into a scene must run on the scene's thread. A file that fails is left for the owning
    /// thread's own load to report. The loaders are those registered now.</summary>
    public Task LoadAhead(IEnumerable<string> folders, IReadOnlyCollection<string> suffixes)
    {
        var wanted = new HashSet<Func<string, object>>();
        foreach (string suffix in suffixes)
        {
            if (loaders.TryGetValue(suffix, out Func<string, object>? loader))
            {
                wanted.Add(loader);
            }
        }
        var files = new List<(string Path, Func<string, object> Loader)>();
        foreach (string folder in folders)
        {
            string? dir = Root == null ? null : Path.GetFullPath(Path.Combine(Root, folder));
            if (dir == null || !IsInside(dir) || !Directory.Exists(dir))
            {
                continue;
            }
            foreach (string file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
            {
                // The loader a load of this file would use, taken here: registering is the owning thread's.
                if (FindLoader(file) is { } loader && wanted.Contains(loader))
                {
                    files.Add((file, loader));
                }
            }
        }
        // A few at a time: the loads share the machine with the thread that waits for them.
        return Task.Run(() => Parallel.ForEach(files, new ParallelOptions { MaxDegreeOfParallelism = 4 }, f =>
        {
            object asset;
            try
            {
                asset = f.Loader(f.Path);
            }
            catch (Exception e) when (IsLoadFailure(e))
            {
                return;
            }
            lock (cache)
            {
                cache.TryAdd(f.Path, asset);
            }
        }));
    }

    private object? Load(string fullPath)
    {
        lock (cache)
        {
            if (cache.TryGetValue(fullPath, out object? hit))
            {
                return hit;
            }
        }
        Func<string, object>? loader = FindLoader(fullPath);
        if (loader == null)
        {
            return null;
        }
        try
        {
            object asset = loader(fullPath);
            lock (cache)
            {
                // LoadAhead may have made it meanwhile: the first one stored is the asset.
                if (!cache.TryAdd(fullPath, asset))
                {
                    asset = cache[fullPath];
                }
            }
            return asset;
        }
        catch (Exception e) when (IsLoadFailure(e))
        {
            Log.Error($"Asset {fullPath} could not be loaded: {e.Message}");
            return null;
        }
    }

    private static bool IsLoadFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or FormatException or InvalidDataException or System.Xml.XmlException or System.Text.Json.JsonException;

    private Func<string, object>? FindLoader(string path)
    {
        string name = Path.GetFileName(path);
        Func<string, object>? best = null;
        int bestLength = 0;
        foreach (KeyValuePair<string, Func<string, object>> kv in loaders)
        {
            if (kv.Key.Length > bestLength && name.EndsWith(kv.Key, StringComparison.OrdinalIgnoreCase))
            {
                best = kv.Value;
                bestLength = kv.Key.Length;
            }
        }
        return best;
    }

    private bool IsInside(string full)
    {
        string root = Path.GetFullPath(Root!);
        return full.StartsWith(root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar, StringComparison.Ordinal)
            || full == root;
    }
}
