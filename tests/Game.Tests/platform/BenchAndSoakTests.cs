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
        int code = BenchRun.Run(50, 3, Build, output, warmupLimit: TimeSpan.FromMilliseconds(200), leadIn: 100);

        string text = output.ToString();
        Assert.True(code == 0, text);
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
        Assert.Contains("bench: frames=150", text);
        Assert.Contains("bench: measured_frames=50", text);
        Assert.Contains("bench: lead_in_frames=100", text);
        Assert.Matches(@"(?m)^bench: start_to_first_frame_ms=\d+$", text);
        Assert.Matches(@"(?m)^bench: recording_driver_us_per_frame_mean=\d+(\.\d+)?$", text);
        // Every measured frame has one kind, and a block counts as new only at its first showings.
        Assert.Equal(50, Figure(text, "frames_steady") + Figure(text, "frames_run_event") + Figure(text, "frames_menu")
            + Figure(text, "frames_first_appearance"));
        Assert.True(Figure(text, "frames_first_appearance") <= 6, text);
        // The steady frames are also given apart by whether the recorded bot planned before them.
        Assert.Matches(@"(?m)^bench: steady_us_per_frame_p99_after_long_driver_turn=\d+(\.\d+)?$", text);
        Assert.Matches(@"(?m)^bench: steady_us_per_frame_p99_after_short_driver_turn=\d+(\.\d+)?$", text);
    }

    [Fact]
    public void The_replayed_game_plays_the_recorded_one_frame_for_frame_and_every_run_measures_the_same_play()
    {
        // On this seed the bot dies within the measured frames (at 171 m, frame ~5,300): they cross a death, the end
        // menu and a new run. The turns are counted from the measured frames on, past the start-up's first clicks.
        string Bench(string name)
        {
            GameFixture.ResetStatics();
            string data = Directory.CreateDirectory(Path.Combine(dir, name)).FullName;
            var output = new StringWriter();
            int code = BenchRun.Run(3_000, 40, () => Build(40, data), output, warmupLimit: TimeSpan.Zero, leadIn: 4_000);
            string text = output.ToString();
            Assert.True(code == 0, text);
            return text;
        }
        string first = Bench("first");
        string second = Bench("second");

        foreach (string text in new[] { first, second })
        {
            Assert.Equal("1", Value(text, "replay_matches"));
            Assert.Equal("0", Value(text, "replay_first_mismatch_frame"));
            Assert.Equal(Value(text, "recorded_run_starts"), Value(text, "run_starts"));
            Assert.Equal(Value(text, "recorded_deaths"), Value(text, "deaths"));
            Assert.Equal(Value(text, "recorded_end_distance_m"), Value(text, "end_distance_m"));
            Assert.True(Figure(text, "deaths") >= 1 && Figure(text, "run_starts") >= 1, text);
            Assert.True(Figure(text, "frames_menu") > 0, text);
            // The replaying bot plans nothing: its turns allocate nothing, and none of them was a plan's.
            Assert.Equal(0, Figure(text, "driver_alloc_bytes_total"));
            Assert.NotEqual("0", Value(text, "steady_frames_after_long_driver_turn"));
        }
        // The measured stretch is set by frames, not by the clock: two runs measure the same frames of play. (Which
        // recorded turns were long enough to count as plans is the clock's, and stays out.)
        foreach (string figure in new[] { "end_distance_m", "run_starts", "deaths", "frames_steady", "frames_menu", "frames_run_event" })
        {
            Assert.Equal(Value(first, figure), Value(second, figure));
        }
    }

    [Fact]
    public void A_replay_that_leaves_the_recorded_play_fails_the_bench_and_names_the_frame()
    {
        // The replayed game is built on another seed: another course under the same presses.
        int builds = 0;
        var output = new StringWriter();

        int code = BenchRun.Run(2_000, 1, () => Build(++builds == 1 ? 1 : 7, dir), output, warmupLimit: TimeSpan.Zero, leadIn: 0);

        string text = output.ToString();
        Assert.Equal(1, code);
        Assert.Equal("0", Value(text, "replay_matches"));
        long frame = Figure(text, "replay_first_mismatch_frame");
        Assert.InRange(frame, 2, 2_000);
    }

    private static string Value(string text, string name) =>
        System.Text.RegularExpressions.Regex.Match(text, @"(?m)^bench: " + name + @"=(.+)$").Groups[1].Value;

    private static long Figure(string text, string name) => long.Parse(Value(text, name));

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

    private HeadlessGame Build() => Build(1, dir);

    /// <summary>A data folder is the player's: a bench in it leaves settings (runs played, the best distance) that
    /// the next game there starts from.</summary>
    private static HeadlessGame Build(int seed, string data) => HeadlessGame.Build(
        new SettingsStore(Path.Combine(data, "settings.json")),
        new AssetCatalog(Path.Combine(AppContext.BaseDirectory, "Assets")),
        new Application(data),
        seed,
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
