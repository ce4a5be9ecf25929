using System.Text.Json;

namespace Valtorin.Platform;

/// <summary>
/// One promoted game: its title, a picture of ours (<see cref="Art"/> names one of the game's house-ad pictures)
/// and its store page. Cards come from the game's assets or from an ad server, in the same JSON form:
/// <c>{"id":"…","title":"…","art":"…","store":"market://details?id=…","value_micros":0}</c>.
/// </summary>
public sealed record HouseAdCard(string Id, string Title, string Art, string StoreUrl, long ValueMicros)
{
    public const int MaxTitleLength = 40;

    /// <summary>Where the pictures live in the assets: <c>Art/Ads/&lt;art&gt;.svg</c>.</summary>
    public string ArtPath => "Art/Ads/" + Art + ".svg";

    /// <summary>A card from one JSON object, checked: an id and an art name of lower-case letters, digits and
    /// '_' (so a name never leaves the pictures folder), a title of 1 to 40 characters, and a store page that is
    /// a store link to a package or an https address. Null and a reason when anything is off.</summary>
    public static HouseAdCard? Parse(JsonElement e, out string? problem)
    {
        problem = null;
        if (e.ValueKind != JsonValueKind.Object)
        {
            problem = "a card is not a JSON object";
            return null;
        }
        string? id = Text(e, "id");
        string? title = Text(e, "title");
        string? art = Text(e, "art");
        string? store = Text(e, "store");
        long value = e.TryGetProperty("value_micros", out JsonElement v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long m) && m >= 0 ? m : 0;
        if (!IsName(id) || !IsName(art))
        {
            problem = "a card's id or art is missing or not a plain name";
            return null;
        }
        if (string.IsNullOrWhiteSpace(title) || title.Length > MaxTitleLength)
        {
            problem = $"card {id} has no title or one longer than {MaxTitleLength} characters";
            return null;
        }
        if (!IsStorePage(store))
        {
            problem = $"card {id} has no store page a player may be sent to";
            return null;
        }
        return new HouseAdCard(id!, title.Trim(), art!, store!, value);
    }

    /// <summary>Every good card of a JSON array; each bad one is named in <paramref name="problems"/>.</summary>
    public static List<HouseAdCard> ParseList(string json, List<string> problems)
    {
        var cards = new List<HouseAdCard>();
        try
        {
            using JsonDocument doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                problems.Add("the card list is not a JSON array");
                return cards;
            }
            foreach (JsonElement e in doc.RootElement.EnumerateArray())
            {
                HouseAdCard? c = Parse(e, out string? problem);
                if (c != null)
                {
                    cards.Add(c);
                }
                else
                {
                    problems.Add(problem!);
                }
            }
        }
        catch (JsonException ex)
        {
            problems.Add("the card list is not JSON: " + ex.Message);
        }
        return cards;
    }

    private static string? Text(JsonElement e, string name) =>
        e.TryGetProperty(name, out JsonElement p) && p.ValueKind == JsonValueKind.String ? p.GetString() : null;

    private static bool IsName(string? s)
    {
        if (string.IsNullOrEmpty(s) || s.Length > 40)
        {
            return false;
        }
        foreach (char c in s)
        {
            if (!(c is >= 'a' and <= 'z' or >= '0' and <= '9' or '_'))
            {
                return false;
            }
        }
        return true;
    }

    private static bool IsStorePage(string? s)
    {
        const string market = "market://details?id=";
        if (s == null)
        {
            return false;
        }
        if (s.StartsWith(market, StringComparison.Ordinal))
        {
            string package = s[market.Length..];
            if (package.Length == 0 || package.Length > 150)
            {
                return false;
            }
            foreach (char c in package)
            {
                if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '_'))
                {
                    return false;
                }
            }
            return true;
        }
        return Uri.TryCreate(s, UriKind.Absolute, out Uri? u) && u.Scheme == Uri.UriSchemeHttps && !string.IsNullOrEmpty(u.Host);
    }
}
