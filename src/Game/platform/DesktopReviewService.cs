using System.Globalization;
using System.Text;
using System.Text.Json;
using Valtorin.Engine.Logging;
using Valtorin.Engine.Net;

namespace Valtorin.Platform;

/// <summary>
/// The review service of the desktop: the rating sheet in the window (<see cref="Sheet"/>, put in by the scene
/// builder). A rating given is kept in <c>review/review.json</c> in the data folder; once there is one, later launches
/// end at once without the sheet, as a store's review service stops asking a player who has rated. The game is told
/// only that the flow ended, never the stars.
/// </summary>
public sealed class DesktopReviewService : IReviewService
{
    private readonly object gate = new();
    private int? keptStars;
    private bool loaded;

    public DesktopReviewService(string dataFolder)
    {
        ReviewPath = Path.Combine(dataFolder, "review", "review.json");
    }

    public string ReviewPath { get; }

    /// <summary>The sheet in the window; null where there is none (a request is then refused).</summary>
    public IRatingSheet? Sheet { get; set; }

    public IReviewManager CreateManager() => new DesktopReviewManager(this);

    /// <summary>The stars kept from an earlier rating, or null; read from the file the first time (a worker's
    /// work: the request calls it off the frame thread).</summary>
    internal int? KeptStars()
    {
        lock (gate)
        {
            if (!loaded)
            {
                keptStars = Read();
                loaded = true;
            }
            return keptStars;
        }
    }

    /// <summary>Keeps a rating (on a worker).</summary>
    internal void Keep(int stars)
    {
        lock (gate)
        {
            keptStars = stars;
            loaded = true;
        }
        try
        {
            string json = string.Format(CultureInfo.InvariantCulture, "{{\"stars\":{0},\"time\":\"{1:O}\"}}\n", stars, DateTime.UtcNow);
            AtomicFile.Write(ReviewPath, Encoding.UTF8.GetBytes(json));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"review service: the rating could not be kept in {ReviewPath} ({e.Message}); the sheet may come again");
        }
    }

    private int? Read()
    {
        try
        {
            if (!File.Exists(ReviewPath) || new FileInfo(ReviewPath).Length > 4096)
            {
                return null;
            }
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(ReviewPath));
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("stars", out JsonElement s)
                && s.TryGetInt32(out int stars) && stars is >= 1 and <= 5)
            {
                return stars;
            }
            Log.Warning($"review service: {ReviewPath} holds no rating; it is ignored");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"review service: {ReviewPath} cannot be read ({e.Message}); it is ignored");
        }
        return null;
    }
}
