using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Valtorin.Engine.Logging;

namespace Valtorin.Engine.Settings;

/// <summary>
/// The persistent key-value store of ints, floats and strings. Reads and writes go to memory; <see cref="Flush"/>
/// writes the whole store to a temporary file, syncs it to disk and renames it over the old file, so a crash
/// leaves either the old or the new file, never a torn one. A key holds one value of one type: setting it
/// under another type replaces it. An absent key reads as 0, 0.0 or "".
/// <para>File layout: <c>{"ints":{…},"floats":{…},"strings":{…}}</c>.</para>
/// </summary>
public sealed class SettingsStore
{
    // Room for every key the game keeps, so that a key written for the first time in play (the first best
    // distance, say) does not grow a table.
    private readonly Dictionary<string, int> ints = new(64, StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(64, StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(64, StringComparer.Ordinal);
    private bool dirty;
    private bool refusedReported;
    private readonly ArrayBufferWriter<byte> output = new(1024);
    // Room for every key the game writes, so that a save does not grow it.
    private readonly List<string> keys = new(64);
    private Utf8JsonWriter? json;
    private AtomicFileWriter? writer;
    private string? folderPath;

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
        }
    }

    public string? FilePath { get; }

    /// <summary>True when values changed since the last flush.</summary>
    public bool IsDirty => dirty;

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
            dirty = true;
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
            dirty = true;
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
            dirty = true;
        }
    }

    public void DeleteKey(string key)
    {
        dirty |= ints.Remove(key) | floats.Remove(key) | strings.Remove(key);
    }

    public void DeleteAll()
    {
        dirty |= ints.Count + floats.Count + strings.Count > 0;
        ints.Clear();
        floats.Clear();
        strings.Clear();
    }

    /// <summary>A copy of every value, to put back later with <see cref="Restore"/> (the title screen's
    /// demonstration plays with the real store and hands it back untouched).</summary>
    public SettingsSnapshot Snapshot() => new(new Dictionary<string, int>(ints), new Dictionary<string, float>(floats), new Dictionary<string, string>(strings));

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
        dirty = true;
    }

    /// <summary>Writes the store to disk atomically. Returns false when the disk refuses (an error line for the
    /// first refusal of a spell, an info line when saving works again); the values stay in memory and the next
    /// flush tries again.</summary>
    public bool Flush()
    {
        if (FilePath == null)
        {
            dirty = false;
            return true;
        }
        // Worked out once: the game saves at every run start.
        AtomicFileWriter w = writer ??= new AtomicFileWriter(FilePath);
        folderPath ??= Path.GetDirectoryName(Path.GetFullPath(FilePath)) ?? "";
        try
        {
            if (folderPath.Length > 0 && !Directory.Exists(folderPath))
            {
                Directory.CreateDirectory(folderPath);
            }
            w.Write(Serialize());
            dirty = false;
            if (refusedReported)
            {
                refusedReported = false;
                Log.Info($"Settings saved to {FilePath} again.");
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Once per spell of refusals: the game saves at every run start, and one line says it all.
            if (!refusedReported)
            {
                refusedReported = true;
                Log.Error($"Settings could not be saved to {FilePath}: {e.Message} The values stay in memory; later saves try again "
                    + "and the log says so when one succeeds.");
            }
            TryDelete(w.TempPath);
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
        foreach (string key in SortedKeys(ints))
        {
            w.WriteNumber(key, ints[key]);
        }
        w.WriteEndObject();
        w.WriteStartObject("floats");
        foreach (string key in SortedKeys(floats))
        {
            w.WriteNumber(key, floats[key]);
        }
        w.WriteEndObject();
        w.WriteStartObject("strings");
        foreach (string key in SortedKeys(strings))
        {
            w.WriteString(key, strings[key]);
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
        TryDelete(path + ".tmp"); // a flush that died before its rename; the real file is intact
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                return;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings file {path} could not be read ({e.Message}); starting with empty settings.");
            return;
        }
        try
        {
            using JsonDocument doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("the top level is not an object");
            }
            ReadSection(doc.RootElement, "ints", path);
            ReadSection(doc.RootElement, "floats", path);
            ReadSection(doc.RootElement, "strings", path);
        }
        catch (JsonException e)
        {
            ints.Clear();
            floats.Clear();
            strings.Clear();
            string aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddTHHmmssfff", CultureInfo.InvariantCulture);
            try
            {
                File.Move(path, aside, overwrite: true);
                Log.Error($"Settings file {path} is corrupt ({e.Message}); kept aside as {aside}; starting with empty settings.");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Settings file {path} is corrupt ({e.Message}) and could not be moved aside ({moveError.Message}); starting with empty settings.");
            }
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

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leftover temporary files are harmless.
        }
    }

    internal static string Utf8(byte[] bytes) => Encoding.UTF8.GetString(bytes);
}
