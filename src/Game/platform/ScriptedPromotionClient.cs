using System.Collections.Concurrent;
using Valtorin.Engine.Net;

namespace Valtorin.Platform;

/// <summary>The cross-promotion's requests answered from a script: an address the test gave bytes for answers them,
/// any other fails as an unreachable server would. Answers come at once, on the asking thread.</summary>
public sealed class ScriptedPromotionClient : IPromotionClient
{
    private readonly ConcurrentDictionary<string, byte[]> answers = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> asked = new();

    public string Host { get; set; } = "";

    /// <summary>Every address asked for, in order.</summary>
    public IReadOnlyCollection<string> Asked => asked;

    /// <summary>Answers <paramref name="url"/> with <paramref name="body"/> from now on.</summary>
    public void Answer(string url, byte[] body) => answers[url] = body;

    public Task<FetchResult> GetBytes(FetchRequest request, CancellationToken token)
    {
        asked.Enqueue(request.Url);
        return Task.FromResult(answers.TryGetValue(request.Url, out byte[]? body)
            ? new FetchResult { Status = FetchStatus.Ok, HttpCode = 200, Bytes = body, Length = body.Length, Url = request.Url }
            : Unreachable(request.Url));
    }

    public Task<FetchResult> DownloadToFile(FetchRequest request, string path, CancellationToken token)
    {
        asked.Enqueue(request.Url);
        if (!answers.TryGetValue(request.Url, out byte[]? body))
        {
            return Task.FromResult(Unreachable(request.Url));
        }
        try
        {
            AtomicFile.Write(path, body);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Task.FromResult(new FetchResult { Status = FetchStatus.FileError, Error = $"cannot write {path}: {e.Message}", Url = request.Url });
        }
        return Task.FromResult(new FetchResult { Status = FetchStatus.Ok, HttpCode = 200, Length = body.Length, Url = request.Url });
    }

    private static FetchResult Unreachable(string url) =>
        new() { Status = FetchStatus.CantConnect, Error = "no connection (scripted)", Url = url };
}
