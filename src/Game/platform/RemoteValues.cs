/*
 * Turns a set of string pairs into JSON bytes and back, and compares two sets. Parse walks the
 * tokens once and gives either the whole set or null, never a part of it; Serialize writes the
 * flat shape that Parse accepts.
 */
using System.Text.Json;

namespace Valtorin.Platform;

/// <summary>A remote-configuration set on the wire and on disk: one JSON object of key → string.</summary>
public static class RemoteValues
{
    public static readonly IReadOnlyDictionary<string, string> Empty = new Dictionary<string, string>(StringComparer.Ordinal);

    /// <summary>The set in <paramref name="json"/>, or null with <paramref name="problem"/> saying why: not JSON,
    /// not an object, or a value that is not a string (a number or a nested object is refused, not guessed at).</summary>
    public static IReadOnlyDictionary<string, string>? Parse(ReadOnlySpan<byte> json, out string problem)
    {
        problem = "";
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, MaxDepth = 4 });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                problem = "it is not a JSON object";
                return null;
            }
            // Leaves the loop at the first token that is not a property name, normally the closing
            // brace.
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string key = reader.GetString()!;
                // The result can be ignored: input that stops after a key makes the reader throw,
                // and the catch below reports it.
                reader.Read();
                if (reader.TokenType != JsonTokenType.String)
                {
                    problem = $"the value of \"{Shorten(key)}\" is {Describe(reader.TokenType)}, not a string";
                    return null;
                }
                // The indexer lets a repeated key overwrite: {"a":"1","a":"2"} gives a = "2".
                values[key] = reader.GetString()!;
            }
            if (reader.TokenType != JsonTokenType.EndObject || reader.Read())
            {
                problem = "it is not one JSON object";
                return null;
            }
        }
        catch (JsonException e)
        {
            problem = $"it is not valid JSON ({e.Message})";
            return null;
        }
        return values;
    }

    public static byte[] Serialize(IReadOnlyDictionary<string, string> values)
    {
        using var output = new MemoryStream();
        // The writer has its own block because disposing it flushes its buffer; the stream is
        // complete only after that.
        using (var w = new Utf8JsonWriter(output, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (KeyValuePair<string, string> kv in values)
            {
                w.WriteString(kv.Key, kv.Value);
            }
            w.WriteEndObject();
        }
        return output.ToArray();
    }

    /// <summary>
    /// Order does not matter. With equal counts, finding each pair of a in b is enough: {x:1} and
    /// {y:1} pass the count check but fail the lookup.
    /// </summary>
    public static bool Same(IReadOnlyDictionary<string, string> a, IReadOnlyDictionary<string, string> b)
    {
        if (a.Count != b.Count)
        {
            return false;
        }
        foreach (KeyValuePair<string, string> kv in a)
        {
            if (!b.TryGetValue(kv.Key, out string? v) || v != kv.Value)
            {
                return false;
            }
        }
        return true;
    }

    private static string Describe(JsonTokenType t) => t switch
    {
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "true or false",
        JsonTokenType.Null => "null",
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "a list",
        _ => t.ToString(),
    };

    /// <summary>
    /// Keeps a problem line short: a key of 100 characters shows its first 40 and an ellipsis.
    /// </summary>
    private static string Shorten(string key) => key.Length <= 40 ? key : key[..40] + "…";
}
