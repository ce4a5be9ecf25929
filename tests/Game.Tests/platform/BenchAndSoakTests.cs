using Valtorin.Engine.App;
using Valtorin.Engine.Assets;
using Valtorin.Engine.Core;
using Valtorin.Engine.Logging;
using Valtorin.Engine.Settings;
using Valtorin.Platform;
using Valtorin.Platform.Diagnostics;

namespace Valtorin.Game.Tests.Platform;

/// <summary>The bench and the soak on short runs: the figures they promise are printed, a clean game passes the
/// soak under both drivers, and a fault stops it with the frame, the seed and the invariant.</summary>
public sealed class BenchAndSoakTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("bench-soak").FullName;

    public BenchAndSoakTests() => GameFixture.ResetStatics();

    public void Dispose()
    {
        GameFixture.ResetStatics();
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void The_bench_prints_every_figure_for_the_game_and_the_baseline()
    {
        var output = new StringWriter();

        // A warm-up cut short: the JIT of a test process does not settle in a test's time.
        int code = BenchRun.Run(50, 3, Build, output, warmupLimit: TimeSpan.FromMilliseconds(200));

        Assert.Equal(0, code);
        string text = output.ToString();
        foreach (string figure in new[]
        {
            "frames_per_s", "us_per_frame_p50", "us_per_frame_p99", "alloc_bytes_per_frame", "gc_count", "peak_working_set_mb",
        })
        {
            Assert.Matches(@"(?m)^bench: " + figure + @"=\d+(\.\d+)?$", text);
            Assert.Matches(@"(?m)^bench: baseline_" + figure + @"=\d+(\.\d+)?$", text);
        }
        foreach (string figure in new[] { "warmup_frames", "warmup_us_per_frame_p99", "warmup_jit_methods", "warmup_settled" })
        {
            Assert.Matches(@"(?m)^bench: " + figure + @"=\d+(\.\d+)?$", text);
            Assert.Matches(@"(?m)^bench: baseline_" + figure + @"=\d+(\.\d+)?$", text);
        }
        Assert.Matches(@"(?m)^bench: p99_ratio_to_baseline=\d+(\.\d+)?$", text);
        Assert.Contains("bench: driver=bot", text);
        Assert.Contains("bench: measured_frames=50", text);
        Assert.Matches(@"(?m)^bench: start_to_first_frame_ms=\d+$", text);
        // Every measured frame has one kind, and a block counts as new only at its first showings.
        long Figure(string name) => long.Parse(System.Text.RegularExpressions.Regex.Match(text, @"(?m)^bench: " + name + @"=(\d+)$").Groups[1].Value);
        Assert.Equal(50, Figure("frames_steady") + Figure("frames_run_event") + Figure("frames_menu") + Figure("frames_first_appearance"));
        Assert.True(Figure("frames_first_appearance") <= 6, text);
        // The steady frames are also given apart by the driver's turn before them.
        Assert.Matches(@"(?m)^bench: steady_us_per_frame_p99_after_long_driver_turn=\d+(\.\d+)?$", text);
        Assert.Matches(@"(?m)^bench: steady_us_per_frame_p99_after_short_driver_turn=\d+(\.\d+)?$", text);
    }

    [Fact]
    public void The_bot_on_its_own_thread_plays_the_same_game_as_on_the_frame_thread()
    {
        // A warm-up limit of zero ends each warm-up at its first look (frame 100), so both runs play the same frames.
        string Bench(bool inline, long frames = 3_000)
        {
            GameFixture.ResetStatics();
            var output = new StringWriter();
            Assert.Equal(0, BenchRun.Run(frames, 2, Build, output, warmupLimit: TimeSpan.Zero, driverInline: inline));
            return output.ToString();
        }
        // The process's first game is slower through the start-up screens (everything compiled then), and their
        // loading waits on the clock, so it stays out of the comparison.
        Bench(inline: true, frames: 300);
        string own = Bench(inline: false);
        string inline = Bench(inline: true);

        string Figure(string text, string name) => System.Text.RegularExpressions.Regex.Match(text, @"(?m)^bench: " + name + @"=(.+)$").Groups[1].Value;
        Assert.Equal("own", Figure(own, "driver_thread"));
        Assert.Equal("frame", Figure(inline, "driver_thread"));
        Assert.Equal("3100", Figure(own, "frames"));
        foreach (string figure in new[] { "frames", "run_starts", "end_distance_m", "frames_steady", "frames_menu", "frames_run_event" })
        {
            Assert.Equal(Figure(inline, figure), Figure(own, figure));
        }
        Assert.NotEqual("0", Figure(own, "steady_frames_after_long_driver_turn"));
    }

    [Fact]
    public void A_clean_game_passes_a_short_soak_under_the_bot_and_random_input()
    {
        var output = new StringWriter();

        int code = SoakRun.Run(1_200, 11, Build, output, minTurn: 200, maxTurn: 400);

        string text = output.ToString();
        Assert.True(code == 0, text);
        Assert.StartsWith("soak: ok: 1200 frames", text);
        Assert.Matches(@"bot \d+ frames, random-chaos [1-9]\d* frames", text);
        Assert.Contains("0 errors", text);
    }

    [Fact]
    public void A_fault_stops_the_soak_with_the_frame_the_seed_and_the_invariant()
    {
        var output = new StringWriter();

        int code = SoakRun.Run(1_200, 5, () =>
        {
            HeadlessGame game = Build();
            game.Scene.CreateObject("Saboteur").AddComponent<FailsAt>().Frame = 300;
            return game;
        }, output, minTurn: 200, maxTurn: 400);

        Assert.Equal(1, code);
        string text = output.ToString();
        Assert.Contains("soak: FAILED at frame 300", text);
        Assert.Contains("seed 5", text);
        Assert.Contains("no unexpected error line", text);
        Assert.Contains("Injected fault", text);
    }

    private HeadlessGame Build() => HeadlessGame.Build(
        new SettingsStore(Path.Combine(dir, "settings.json")),
        new AssetCatalog(Path.Combine(AppContext.BaseDirectory, "Assets")),
        new Application(dir),
        seed: 1,
        ServiceSet.Offline());

    private sealed class FailsAt : Component
    {
        public long Frame;

        protected override void OnUpdate()
        {
            if (Time.FrameCount == Frame)
            {
                Log.Error("Injected fault for the soak test");
            }
        }
    }
}
