namespace Valtorin.Platform;

/// <summary>The review service as a test scripts it: every client it makes is kept, in order, and each request or
/// launch stays pending until the test ends it.</summary>
public sealed class ScriptedReviewService : IReviewService
{
    private readonly List<ScriptedReviewManager> made = new();

    public IReadOnlyList<ScriptedReviewManager> Managers => made;

    public IReviewManager CreateManager()
    {
        var m = new ScriptedReviewManager();
        made.Add(m);
        return m;
    }
}
