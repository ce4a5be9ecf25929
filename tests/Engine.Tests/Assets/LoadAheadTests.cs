using Valtorin.Engine.Assets;
using Valtorin.Engine.Rendering;

namespace Valtorin.Engine.Tests.Assets;

/// <summary>Files loaded ahead on the thread pool: only through the loaders named, subfolders included, each asset one
/// object however it is reached, and a bad file reported once, by the owning thread's own load.</summary>
public sealed class LoadAheadTests : IDisposable
{
    private const string Svg = "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 20\"><rect width=\"10\" height=\"20\"/></svg>";

    private readonly string dir = Directory.CreateTempSubdirectory("load-ahead").FullName;

    public LoadAheadTests()
    {
        Directory.CreateDirectory(Path.Combine(dir, "Art", "Sub"));
        for (int i = 0; i < 12; i++)
        {
            File.WriteAllText(Path.Combine(dir, "Art", i % 2 == 0 ? "" : "Sub", $"p{i}.svg"), Svg);
        }
        File.WriteAllText(Path.Combine(dir, "Art", "bad.svg"), "<svg");
        File.WriteAllText(Path.Combine(dir, "Art", "course.block.json"), "{}");
        File.WriteAllText(Path.Combine(dir, "Art", "notes.json"), "{}");
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public async Task Only_the_named_loaders_run_ahead_and_the_owning_thread_finds_their_assets()
    {
        using var log = new LogCapture();
        int svgLoads = 0, blockLoads = 0, jsonLoads = 0;
        var assets = new AssetCatalog(dir);
        assets.RegisterLoader(".svg", path =>
        {
            Interlocked.Increment(ref svgLoads);
            return Sprite.FromSvgFile(path);
        });
        assets.RegisterLoader(".json", path => { Interlocked.Increment(ref jsonLoads); return new object(); });
        // A block builds into a scene: it must not run off its thread, though its name ends in a named suffix.
        assets.RegisterLoader(".block.json", path => { Interlocked.Increment(ref blockLoads); return new object(); });

        await assets.LoadAhead(new[] { "Art", "Missing" }, new[] { ".svg", ".json" });

        Assert.Equal(13, svgLoads); // twelve pictures, below the folder too, and the bad one tried
        Assert.Equal(1, jsonLoads);
        Assert.Equal(0, blockLoads);
        Assert.Empty(log.Sink.Errors);
        Sprite? first = assets.Load<Sprite>("Art/Sub/p1.svg");
        Assert.NotNull(first);
        Assert.Equal(0.2f, first.Height, 3);
        Assert.Same(first, assets.Load<Sprite>("Art/Sub/p1.svg"));
        Assert.NotNull(assets.Load<Sprite>("Art/p0.svg"));
        Assert.Equal(13, svgLoads); // found made, not loaded again
        Assert.NotNull(assets.Load<object>("Art/course.block.json"));
        Assert.Equal(1, blockLoads);
        Assert.Null(assets.Load<Sprite>("Art/bad.svg"));
        Assert.Single(log.Sink.Errors);
    }

    /// <summary>The owning thread asking for a file a worker is loading waits for that load (the music takes longer
    /// than a hundred pictures: loading it twice made the building wait the longer); one it asks for before any
    /// worker has started it, it loads itself, and the workers take the rest largest first.</summary>
    [Fact]
    public async Task A_file_under_way_is_waited_for_not_loaded_again_and_the_largest_goes_first()
    {
        File.WriteAllText(Path.Combine(dir, "Art", "big.svg"), Svg + new string(' ', 4000));
        using var bigStarted = new ManualResetEventSlim();
        using var bigMayEnd = new ManualResetEventSlim();
        var loads = new System.Collections.Concurrent.ConcurrentDictionary<string, int>();
        var started = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var assets = new AssetCatalog(dir);
        assets.RegisterLoader(".svg", path =>
        {
            started.Enqueue(Path.GetFileName(path));
            loads.AddOrUpdate(Path.GetFileName(path), 1, static (_, n) => n + 1);
            if (Path.GetFileName(path) == "big.svg")
            {
                bigStarted.Set();
                Assert.True(bigMayEnd.Wait(TimeSpan.FromSeconds(30)));
            }
            return Sprite.FromSvgFile(path);
        });

        Task ahead = assets.LoadAhead(new[] { "Art" }, new[] { ".svg" });
        Assert.True(bigStarted.Wait(TimeSpan.FromSeconds(30)), "the largest file was not among the first loads");
        Task<Sprite?> asked = Task.Run(() => assets.Load<Sprite>("Art/big.svg"));
        bigMayEnd.Set();
        Sprite? big = await asked;
        await ahead;

        Assert.NotNull(big);
        Assert.Same(big, assets.Load<Sprite>("Art/big.svg"));
        Assert.Equal(1, loads["big.svg"]);
        Assert.All(loads.Values, n => Assert.Equal(1, n));
        Assert.Contains("big.svg", started.Take(4)); // handed out first, to one of the four workers
    }

    [Fact]
    public async Task An_asset_loaded_by_both_at_once_is_one_object()
    {
        for (int round = 0; round < 20; round++)
        {
            var assets = new AssetCatalog(dir);
            assets.RegisterLoader(".svg", Sprite.FromSvgFile);
            Task ahead = assets.LoadAhead(new[] { "Art" }, new[] { ".svg" });
            var seen = new List<Sprite?>();
            for (int i = 0; i < 12; i++)
            {
                seen.Add(assets.Load<Sprite>($"Art/{(i % 2 == 0 ? "" : "Sub/")}p{i}.svg"));
            }
            await ahead;
            for (int i = 0; i < 12; i++)
            {
                Assert.Same(seen[i], assets.Load<Sprite>($"Art/{(i % 2 == 0 ? "" : "Sub/")}p{i}.svg"));
            }
        }
    }
}
