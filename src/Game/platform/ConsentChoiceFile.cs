using System.Text.Json;
using Valtorin.Engine.Logging;
using Valtorin.Engine.Net;

namespace Valtorin.Platform;

/// <summary>
/// The desktop consent form's own file in the data folder: <c>{"version":1,"choice":"consent","time":"…"}</c>.
/// Reads happen once, before the first frame; writes go to a worker and replace the file atomically (a
/// temporary file of their own, synced, renamed over it), the newest choice last.
/// </summary>
public sealed class ConsentChoiceFile
{
    public const string FileName = "consent.json";

    private readonly object gate = new();
    private ConsentChoice latest;

    public ConsentChoiceFile(string folder)
    {
        FilePath = Path.Combine(folder, FileName);
    }

    public string FilePath { get; }

    /// <summary>The last write started (finished at once when none was).</summary>
    public Task LastWrite { get; private set; } = Task.CompletedTask;

    /// <summary>The stored choice, or null when there is none; a file that is not a choice gets one warning line
    /// and counts as none, so the form asks again.</summary>
    public ConsentChoice? Read()
    {
        string text;
        try
        {
            if (!File.Exists(FilePath))
            {
                return null;
            }
            text = File.ReadAllText(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"consent: {FilePath} cannot be read ({e.Message}); the consent form asks again");
            return null;
        }
        ConsentChoice? choice = Parse(text, out string? problem);
        if (choice == null)
        {
            Log.Warning($"consent: {FilePath} holds no consent choice ({problem}); the consent form asks again");
        }
        return choice;
    }

    /// <summary>Stores <paramref name="choice"/> on a worker; a refusal is one warning line (the choice then holds
    /// for this session only).</summary>
    public void Write(ConsentChoice choice, DateTimeOffset when)
    {
        lock (gate)
        {
            latest = choice;
        }
        string time = when.ToString("O", System.Globalization.CultureInfo.InvariantCulture);
        LastWrite = Task.Run(() =>
        {
            lock (gate)
            {
                WriteNow(latest, time);
            }
        });
    }

    private void WriteNow(ConsentChoice choice, string time)
    {
        try
        {
            AtomicFile.Write(FilePath, JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object>
            {
                ["version"] = 1,
                ["choice"] = Name(choice),
                ["time"] = time,
            }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"consent: the choice could not be saved to {FilePath} ({e.Message}); it holds for this session only");
        }
    }

    public static string Name(ConsentChoice c) => c switch
    {
        ConsentChoice.Consent => "consent",
        ConsentChoice.NoConsent => "no_consent",
        _ => "limited",
    };

    private static ConsentChoice? Parse(string text, out string? problem)
    {
        problem = null;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("choice", out JsonElement c) || c.ValueKind != JsonValueKind.String)
            {
                problem = "no \"choice\" text";
                return null;
            }
            switch (c.GetString())
            {
                case "consent": return ConsentChoice.Consent;
                case "no_consent": return ConsentChoice.NoConsent;
                case "limited": return ConsentChoice.Limited;
                default:
                    problem = "unknown choice \"" + c.GetString() + "\"";
                    return null;
            }
        }
        catch (JsonException e)
        {
            problem = "not JSON: " + e.Message;
            return null;
        }
    }
}
