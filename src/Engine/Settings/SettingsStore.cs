using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Valtorin.Engine.Logging;

namespace Valtorin.Engine.Settings;

/// <summary>
/// The persistent key-value store of ints, floats and strings. Reads and writes go to memory; <see cref="Flush"/>
/// writes the whole store to a temporary file, syncs it to disk and renames it over the old file, so a crash
/// leaves either the old or the new file, never a torn one; <see cref="SaveSoon"/> does the same on a thread of its
/// own, for saves made in play. A key holds one value of one type: setting it
/// under another type replaces it. An absent key reads as 0, 0.0 or "".
/// <para>File layout: <c>{"ints":{…},"floats":{…},"strings":{…}}</c>, UTF-8, at most <see cref="MaxFileBytes"/>.
/// A file the store cannot make sense of (not JSON, not UTF-8, escapes that name no character) or cannot read
/// (no permission, too large) is the player's and is never overwritten: it is renamed aside with an error line
/// and the store starts empty; where it cannot even be moved, the store saves nothing this session.</para>
/// </summary>
public sealed class SettingsStore
{
    // Room for every key the game keeps, so that a key written for the first time in play (the first best
    // distance, say) does not grow a table.
    private readonly Dictionary<string, int> ints = new(64, StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(64, StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(64, StringComparer.Ordinal);
    /// <summary>The largest settings file read: the game's own are a few kilobytes, and a huge one would cost
    /// its size ten times over in memory and slow every save.</summary>
    public const int MaxFileBytes = 1 << 20;

    // Counts changes; the count the file on disk holds is savedAt (written by the saving thread too).
    private int changes;
    private int savedAt;
    private readonly object reportGate = new();
    private bool refusedReported;
    // Set when the file on disk could be neither read nor moved aside: saving would destroy it.
    private bool saveForbidden;
    private readonly ArrayBufferWriter<byte> output = new(1024);
    // Room for every key the game writes, so that a save does not grow it.
    private readonly List<string> keys = new(64);
    private Utf8JsonWriter? json;
    private AtomicFileWriter? writer;
    private string? folderPath;
    private BackgroundSaver? background;
    // Saved in place of the live values while set (SaveInstead); its dictionaries are the store's own copies.
    private SettingsSnapshot? standIn;
    // Set by the first store with a file, which warms the serialisation's code once per process.
    private static int writerWarmed;

    /// <summary>A store kept in <paramref name="path"/>; null keeps it in memory only.</summary>
    public SettingsStore(string? path)
    {
        // The runtime makes a small cache the first time it writes a float as UTF-8, which a save does; made here,
        // the first save with a float in it (after the first best distance, in play) allocates nothing.
        Span<byte> warm = stackalloc byte[16];
        1234.567f.TryFormat(warm, out _, default, CultureInfo.InvariantCulture);
        FilePath = path;
        if (path != null)
        {
            Load(path);
            // A first serialisation costs milliseconds (the JSON writer's set-up, the key sorting's first run), and the
            // game's first save is in its first frame: one is made on the pool, once, beside the rest of the start.
            if (Interlocked.Exchange(ref writerWarmed, 1) == 0)
            {
                Task.Run(WarmWriter);
            }
        }
    }

    private static void WarmWriter()
    {
        // A store of its own: the real one is the building's meanwhile. What is warmed is code, not data.
        var warm = new SettingsStore(null);
        warm.SetInt("int", 1);
        warm.SetFloat("float", 1.5f);
        warm.SetString("string", "text");
        warm.Serialize();
    }

    public string? FilePath { get; }

    /// <summary>True when values changed since the last flush.</summary>
    public bool IsDirty => changes != Volatile.Read(ref savedAt);

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out int v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => floats.TryGetValue(key, out float v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out string? v) ? v : defaultValue;

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        floats.Remove(key);
        strings.Remove(key);
        if (!ints.TryGetValue(key, out int old) || old != value)
        {
            ints[key] = value;
            changes++;
        }
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), $"Setting '{key}' must be a finite number.");
        }
        ints.Remove(key);
        strings.Remove(key);
        if (!floats.TryGetValue(key, out float old) || old != value)
        {
            floats[key] = value;
            changes++;
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        ints.Remove(key);
        floats.Remove(key);
        if (!strings.TryGetValue(key, out string? old) || old != value)
        {
            strings[key] = value;
            changes++;
        }
    }

    public void DeleteKey(string key)
    {
        if (ints.Remove(key) | floats.Remove(key) | strings.Remove(key))
        {
            changes++;
        }
    }

    public void DeleteAll()
    {
        if (ints.Count + floats.Count + strings.Count > 0)
        {
            changes++;
        }
        ints.Clear();
        floats.Clear();
        strings.Clear();
    }

    /// <summary>A copy of every value, to put back later with <see cref="Restore"/> (the title screen's
    /// demonstration plays with the real store and hands it back untouched).</summary>
    public SettingsSnapshot Snapshot() => new(new Dictionary<string, int>(ints), new Dictionary<string, float>(floats), new Dictionary<string, string>(strings));

    /// <summary>While <paramref name="values"/> is set, saves and flushes write those values rather than the live ones:
    /// the title's demonstration plays with the live store, and whatever saves meanwhile (its run starts, a crash's
    /// flush, a kill between two frames) must leave the player's own values on disk. Null saves the live values again.
    /// </summary>
    public void SaveInstead(SettingsSnapshot? values) => standIn = values == null
        ? null
        : new SettingsSnapshot(new Dictionary<string, int>(values.Ints, StringComparer.Ordinal),
            new Dictionary<string, float>(values.Floats, StringComparer.Ordinal), new Dictionary<string, string>(values.Strings, StringComparer.Ordinal));

    /// <summary>Puts back the values of a snapshot, dropping every key set since.</summary>
    public void Restore(SettingsSnapshot snapshot)
    {
        ints.Clear();
        floats.Clear();
        strings.Clear();
        foreach (KeyValuePair<string, int> kv in snapshot.Ints)
        {
            ints[kv.Key] = kv.Value;
        }
        foreach (KeyValuePair<string, float> kv in snapshot.Floats)
        {
            floats[kv.Key] = kv.Value;
        }
        foreach (KeyValuePair<string, string> kv in snapshot.Strings)
        {
            strings[kv.Key] = kv.Value;
        }
        changes++;
    }

    /// <summary>Writes the store to disk atomically, on this thread, after any save <see cref="SaveSoon"/> has under
    /// way (what it had still queued is dropped: these bytes are newer). Returns false when the disk refuses (an error
    /// line for the first refusal of a spell, an info line when saving works again); the values stay in memory and the
    /// next flush tries again.</summary>
    public bool Flush()
    {
        if (FilePath == null)
        {
            savedAt = changes;
            return true;
        }
        if (saveForbidden)
        {
            return false; // said once, when the file was found
        }
        background?.DropQueuedAndWait();
        int at = changes;
        if (!Save(Serialize()))
        {
            return false;
        }
        Volatile.Write(ref savedAt, at);
        return true;
    }

    /// <summary>Saves the store as <see cref="Flush"/> does, on a thread of its own: the values are taken now, the disk
    /// is written beside the caller (the game saves at every run start, in play, and a sync to disk can take long).
    /// A later save or flush supersedes one not yet made. Allocates nothing once the buffers have grown.</summary>
    public void SaveSoon()
    {
        if (FilePath == null)
        {
            savedAt = changes;
            return;
        }
        if (saveForbidden)
        {
            return;
        }
        (background ??= new BackgroundSaver(SaveQueued)).Queue(Serialize(), changes);
    }

    /// <summary>Waits until the saves <see cref="SaveSoon"/> queued are on disk (for tests and tools that read the
    /// file next).</summary>
    public void WaitForSaves() => background?.WaitUntilSaved();

    private void SaveQueued(ReadOnlyMemory<byte> bytes, int at)
    {
        if (Save(bytes.Span))
        {
            Volatile.Write(ref savedAt, at);
        }
    }

    // Never on two threads at once: a flush first waits for the saving thread's save to end.
    private bool Save(ReadOnlySpan<byte> bytes)
    {
        // Worked out once: the game saves at every run start.
        AtomicFileWriter w = writer ??= new AtomicFileWriter(FilePath!);
        folderPath ??= Path.GetDirectoryName(Path.GetFullPath(FilePath!)) ?? "";
        try
        {
            if (folderPath.Length > 0 && !Directory.Exists(folderPath))
            {
                Directory.CreateDirectory(folderPath);
            }
            w.Write(bytes);
            lock (reportGate)
            {
                if (refusedReported)
                {
                    refusedReported = false;
                    Log.Info($"Settings saved to {FilePath} again.");
                }
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Once per spell of refusals: the game saves at every run start, and one line says it all.
            lock (reportGate)
            {
                if (!refusedReported)
                {
                    refusedReported = true;
                    Log.Error($"Settings could not be saved to {FilePath}: {e.Message} The values stay in memory; later saves try again "
                        + "and the log says so when one succeeds.");
                }
            }
            return false;
        }
    }

    /// <summary>The store as the file's bytes, keys in ordinal order. Written into buffers the store keeps, so a
    /// save allocates nothing once they have grown; the span is valid until the next call.</summary>
    internal ReadOnlySpan<byte> Serialize()
    {
        output.ResetWrittenCount();
        if (json == null)
        {
            json = new Utf8JsonWriter(output, new JsonWriterOptions { Indented = true });
        }
        else
        {
            json.Reset(output);
        }
        Utf8JsonWriter w = json;
        w.WriteStartObject();
        w.WriteStartObject("ints");
        // Read once: a flush from another thread (a crash's) sees one whole stand-in or none. Its dictionaries are
        // the store's own copies, enumerated without allocating.
        SettingsSnapshot? instead = standIn;
        Dictionary<string, int> savedInts = instead == null ? ints : (Dictionary<string, int>)instead.Ints;
        Dictionary<string, float> savedFloats = instead == null ? floats : (Dictionary<string, float>)instead.Floats;
        Dictionary<string, string> savedStrings = instead == null ? strings : (Dictionary<string, string>)instead.Strings;
        foreach (string key in SortedKeys(savedInts))
        {
            w.WriteNumber(key, savedInts[key]);
        }
        w.WriteEndObject();
        w.WriteStartObject("floats");
        foreach (string key in SortedKeys(savedFloats))
        {
            w.WriteNumber(key, savedFloats[key]);
        }
        w.WriteEndObject();
        w.WriteStartObject("strings");
        foreach (string key in SortedKeys(savedStrings))
        {
            w.WriteString(key, savedStrings[key]);
        }
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
        return output.WrittenSpan;
    }

    // A sort given a comparer makes a delegate of it each time; this one is made once.
    private static readonly Comparison<string> OrdinalOrder = string.CompareOrdinal;

    private List<string> SortedKeys<T>(Dictionary<string, T> d)
    {
        keys.Clear();
        foreach (string key in d.Keys)
        {
            keys.Add(key);
        }
        keys.Sort(OrdinalOrder);
        return keys;
    }

    private void Load(string path)
    {
        AtomicFileWriter.DeleteLeftovers(path); // flushes that died before their rename; the real file is intact
        if (!Path.Exists(path))
        {
            return;
        }
        byte[]? bytes;
        try
        {
            bytes = ReadCapped(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside(path, "unreadable", $"could not be read ({e.Message})");
            return;
        }
        if (bytes == null)
        {
            SetAside(path, "unreadable", $"is larger than the {MaxFileBytes} bytes a settings file may hold");
            return;
        }
        try
        {
            ReadOnlySpan<byte> text = bytes;
            if (text.StartsWith("\uFEFF"u8))
            {
                text = text[3..]; // a byte order mark an editor added
            }
            if (!System.Text.Unicode.Utf8.IsValid(text))
            {
                throw new JsonException("it is not UTF-8 text");
            }
            using JsonDocument doc = JsonDocument.Parse(bytes.AsMemory(bytes.Length - text.Length));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("the top level is not an object");
            }
            ReadSection(doc.RootElement, "ints", path);
            ReadSection(doc.RootElement, "floats", path);
            ReadSection(doc.RootElement, "strings", path);
        }
        // Reading a name or a string throws InvalidOperationException for an escape of half a surrogate pair.
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            ints.Clear();
            floats.Clear();
            strings.Clear();
            SetAside(path, "corrupt", $"is corrupt ({e.Message})");
        }
    }

    /// <summary>The file's bytes, or null when it holds more than <see cref="MaxFileBytes"/>.</summary>
    private static byte[]? ReadCapped(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        if (file.Length > MaxFileBytes)
        {
            return null;
        }
        var buffer = new byte[(int)file.Length];
        int n = 0, got;
        while (n < buffer.Length && (got = file.Read(buffer, n, buffer.Length - n)) > 0)
        {
            n += got;
        }
        if (file.ReadByte() >= 0)
        {
            return null; // it grew while read: someone else is writing it, or it is not a plain file
        }
        return n == buffer.Length ? buffer : buffer[..n];
    }

    /// <summary>Renames a settings file the store cannot use to <c>settings.json.&lt;kind&gt;-&lt;time&gt;</c>, so the
    /// player's bytes stay for recovery by hand, with one error line. Where even that fails the file stays where
    /// it is, and the store never saves over it.</summary>
    private void SetAside(string path, string kind, string problem)
    {
        string aside = path + "." + kind + "-" + DateTime.UtcNow.ToString("yyyyMMddTHHmmssfff", CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside);
            Log.Error($"Settings file {path} {problem}; kept aside as {aside}; starting with empty settings.");
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            saveForbidden = true;
            Log.Error($"Settings file {path} {problem} and could not be moved aside ({moveError.Message}); starting with empty settings, "
                + "and this session saves nothing, so that the file stays as it is.");
        }
    }

    private void ReadSection(JsonElement root, string section, string path)
    {
        if (!root.TryGetProperty(section, out JsonElement obj))
        {
            return;
        }
        if (obj.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"Settings file {path}: \"{section}\" is not an object; its values are ignored.");
            return;
        }
        foreach (JsonProperty p in obj.EnumerateObject())
        {
            bool ok = section switch
            {
                "ints" => p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int i) && Put(ints, p.Name, i),
                "floats" => p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out float f) && float.IsFinite(f) && Put(floats, p.Name, f),
                _ => p.Value.ValueKind == JsonValueKind.String && Put(strings, p.Name, p.Value.GetString()!),
            };
            if (!ok)
            {
                Log.Error($"Settings file {path}: \"{section}\".\"{p.Name}\" holds {Describe(p.Value)}; the value is ignored.");
            }
        }
    }

    private bool Put<T>(Dictionary<string, T> d, string key, T value)
    {
        if (HasKey(key))
        {
            return false; // one key, one type: the first section wins
        }
        d[key] = value;
        return true;
    }

    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number out of range",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => "null",
    };

    internal static string Utf8(byte[] bytes) => Encoding.UTF8.GetString(bytes);
}
