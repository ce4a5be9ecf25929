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
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private bool dirty;

    /// <summary>A store kept in <paramref name="path"/>; null keeps it in memory only.</summary>
    public SettingsStore(string? path)
    {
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

    /// <summary>Writes the store to disk atomically. Returns false (with an error line) when the disk refuses;
    /// the values stay in memory and the next flush tries again.</summary>
    public bool Flush()
    {
        if (FilePath == null)
        {
            dirty = false;
            return true;
        }
        string tmp = FilePath + ".tmp";
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(FilePath));
            if (dir != null)
            {
                Directory.CreateDirectory(dir);
            }
            byte[] bytes = Serialize();
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
            dirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings could not be saved to {FilePath}: {e.Message}");
            TryDelete(tmp);
            return false;
        }
    }

    internal byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("ints");
            foreach (KeyValuePair<string, int> kv in Sorted(ints))
            {
                w.WriteNumber(kv.Key, kv.Value);
            }
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (KeyValuePair<string, float> kv in Sorted(floats))
            {
                w.WriteNumber(kv.Key, kv.Value);
            }
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (KeyValuePair<string, string> kv in Sorted(strings))
            {
                w.WriteString(kv.Key, kv.Value);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private static List<KeyValuePair<string, T>> Sorted<T>(Dictionary<string, T> d)
    {
        var list = new List<KeyValuePair<string, T>>(d);
        list.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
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
