using System.Collections.Concurrent;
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
    // Locked with the cache: the loads LoadAhead has queued, by full path. Whoever needs one first runs it, and
    // whoever needs it meanwhile waits for that run rather than loading the file a second time.
    private readonly Dictionary<string, Lazy<object>> queued = new(StringComparer.Ordinal);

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
    /// thread's later loads find them made, or wait for the one under way, or take a file not started yet. Only for
    /// loaders that read nothing but their file (pictures, sounds): a loader that builds into a scene must run on the
    /// scene's thread. A file that fails is left for the owning thread's own load to report. The loaders are those
    /// registered now.</summary>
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
        var loads = new List<(string Path, Lazy<object> Load)>(files.Count);
        lock (cache)
        {
            foreach ((string path, Func<string, object> loader) in files)
            {
                if (!cache.ContainsKey(path) && !queued.ContainsKey(path))
                {
                    var load = new Lazy<object>(() => loader(path), LazyThreadSafetyMode.ExecutionAndPublication);
                    queued[path] = load;
                    loads.Add((path, load));
                }
            }
        }
        // A few at a time: the loads share the machine with the thread that waits for them. The largest first, one
        // by one in that order: the music alone takes longer than a hundred pictures, and the building asks for it
        // first.
        return Task.Run(() => Parallel.ForEach(Partitioner.Create(LargestFirst(loads), EnumerablePartitionerOptions.NoBuffering),
            new ParallelOptions { MaxDegreeOfParallelism = 4 }, q =>
        {
            object asset;
            try
            {
                asset = q.Load.Value;
            }
            catch (Exception e) when (IsLoadFailure(e))
            {
                return; // left queued, failed: the owning thread's load reports it
            }
            Store(q.Path, asset);
        }));
    }

    private static IEnumerable<(string Path, Lazy<object> Load)> LargestFirst(List<(string Path, Lazy<object> Load)> files)
    {
        var sizes = new long[files.Count];
        for (int i = 0; i < files.Count; i++)
        {
            try
            {
                sizes[i] = new FileInfo(files[i].Path).Length;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                sizes[i] = 0; // its load reports it, or the owning thread's does
            }
        }
        (string Path, Lazy<object> Load)[] ordered = files.ToArray();
        Array.Sort(sizes, ordered);
        Array.Reverse(ordered);
        return ordered;
    }

    private object? Load(string fullPath)
    {
        Lazy<object>? load;
        lock (cache)
        {
            if (cache.TryGetValue(fullPath, out object? hit))
            {
                return hit;
            }
            queued.TryGetValue(fullPath, out load);
        }
        Func<string, object>? loader = null;
        if (load == null)
        {
            loader = FindLoader(fullPath);
            if (loader == null)
            {
                return null;
            }
        }
        try
        {
            // A queued load runs here unless a worker has it under way, then this waits for that one.
            return Store(fullPath, load != null ? load.Value : loader!(fullPath));
        }
        catch (Exception e) when (IsLoadFailure(e))
        {
            lock (cache)
            {
                queued.Remove(fullPath); // reported once; a later load tries the file again
            }
            Log.Error($"Asset {fullPath} could not be loaded: {e.Message}");
            return null;
        }
    }

    /// <summary>Stores a loaded asset unless one is stored already: the first one stored is the asset.</summary>
    private object Store(string fullPath, object asset)
    {
        lock (cache)
        {
            if (!cache.TryAdd(fullPath, asset))
            {
                asset = cache[fullPath];
            }
            queued.Remove(fullPath);
            return asset;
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
