using System.Diagnostics;
using Valtorin.Autoplay;
using Valtorin.Engine.Core;
using Valtorin.Scenes;

namespace Valtorin.Platform.Diagnostics;

/// <summary>
/// The bench's play, played once by the live bot and kept: its jump presses (by the bot's frame count), where the
/// player stood after every frame, and which frames came right after the bot planned. The measured game is a second
/// fresh game of the same seed and settings whose bot follows those presses (<see cref="JumpScript"/>, as the
/// rehearsed run does) and plans nothing, so no measured frame follows a planner's search, and every run of a build
/// measures the same play. The replaying bot still drives the menus itself: its menu code reads only what is on
/// screen, so the same screens on the same frames give the same clicks, and the player's place checked after each
/// frame shows the first frame where the two games parted, if they ever do.
/// </summary>
public sealed class BenchRecording
{
    private readonly float[] x;
    private readonly float[] y;
    private readonly bool[] afterPlan;

    private BenchRecording(long frames)
    {
        Frames = frames;
        x = new float[frames];
        y = new float[frames];
        afterPlan = new bool[frames];
    }

    public long Frames { get; }

    /// <summary>The frames (the bot's count, from 1) at which the live bot pressed jump.</summary>
    public List<long> Presses { get; } = new();

    public long RunStarts { get; private set; }

    public long Deaths { get; private set; }

    public float EndDistance { get; private set; }

    /// <summary>The live bot's turns: their time in all, and the wall time of the whole recording.</summary>
    public long DriverTicks { get; private set; }

    public double Seconds { get; private set; }

    /// <summary>The recording's steady frames over the stretch the replay measures (see <see cref="Record"/>).</summary>
    public FrameTimes SteadyTimes { get; } = new();

    /// <summary>The presses for the replaying bot, covering every recorded frame.</summary>
    public JumpScript Script => new(Presses, Frames + 1);

    /// <summary>True when the live bot's turn before frame <paramref name="index"/> (0-based) planned: it took
    /// longer than <see cref="BenchRun.LongDriverTurnMicros"/>.</summary>
    public bool AfterPlan(long index) => afterPlan[index];

    /// <summary>Plays <paramref name="game"/>, fresh, under the live bot on this thread, and keeps what it did over
    /// its first <paramref name="frames"/> frames. The recording is also the bench's warm-up: it plays on until the
    /// JIT has settled (<see cref="BenchWarmup"/>, figures into <paramref name="warm"/>) if that comes later.</summary>
    /// <param name="measuredFrom">The first frame (from 1) the replay measures: from there on the recording's own
    /// steady frames are timed too (<see cref="SteadyTimes"/>), the same play with the live bot's turns between.</param>
    public static BenchRecording Record(HeadlessGame game, long frames, long measuredFrom, TimeSpan warmupLimit, BenchFigures warm)
    {
        var r = new BenchRecording(frames);
        IFrameDriver bot = FrameDrivers.Bot(game.World, game.Input, pressLog: r.Presses);
        using var kinds = new BenchFrameKinds(game.World);
        var warmup = new BenchWarmup(warmupLimit);
        bool planned = false;
        long start = Stopwatch.GetTimestamp();
        for (long frame = 1; (frame <= frames || !warmup.Over) && !game.Scene.App.IsQuitRequested; frame++)
        {
            warmup.EndsAt(frame, warm);
            long s0 = Stopwatch.GetTimestamp();
            game.Scene.Step();
            long s1 = Stopwatch.GetTimestamp();
            if (frame == 1)
            {
                warm.FirstFrameEnd = s1;
            }
            double micros = (s1 - s0) * 1_000_000.0 / Stopwatch.Frequency;
            if (!warmup.Over)
            {
                warm.WarmupTimes.Add(micros);
            }
            if (frame <= frames)
            {
                r.afterPlan[frame - 1] = planned;
                r.Keep(frame - 1, game.World);
            }
            bot.AfterFrame();
            long ticks = Stopwatch.GetTimestamp() - s1;
            planned = ticks * 1_000_000.0 / Stopwatch.Frequency > BenchRun.LongDriverTurnMicros;
            if (kinds.Classify() == BenchFrameKinds.Kind.Steady && frame >= measuredFrom && frame <= frames)
            {
                r.SteadyTimes.Add(micros);
            }
            if (frame <= frames)
            {
                r.DriverTicks += ticks;
            }
            if (frame == frames)
            {
                r.Seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
                r.RunStarts = kinds.RunStarts;
                r.Deaths = kinds.Deaths;
                r.EndDistance = DistanceText.Distance(game.World.Camera.Transform.Position.X);
            }
        }
        // Presses past the recorded frames were the warm-up's only.
        r.Presses.RemoveAll(at => at > frames);
        return r;
    }

    private void Keep(long index, GameWorld world)
    {
        System.Numerics.Vector3 p = world.Player.Transform.Position;
        x[index] = p.X;
        y[index] = p.Y;
    }

    /// <summary>The replay's side: where its player stood after each frame, kept in arrays made beforehand (the
    /// replay's turns run in measured frames and must allocate nothing), compared with the recording afterwards.</summary>
    public Replay NewReplay() => new(this);

    public sealed class Replay
    {
        private readonly BenchRecording recording;
        private readonly BenchRecording seen;

        internal Replay(BenchRecording recording)
        {
            this.recording = recording;
            seen = new BenchRecording(recording.Frames);
            // Room for every recorded press and a few more, so that a replay that presses more still allocates nothing.
            seen.Presses.Capacity = recording.Presses.Count + 64;
        }

        /// <summary>The replaying bot's presses, to be compared with the recording's.</summary>
        public List<long> Presses => seen.Presses;

        public void AfterFrame(long index, GameWorld world) => seen.Keep(index, world);

        /// <summary>The first frame (from 1) where the player stood elsewhere than in the recording, or where a press
        /// differed; 0 when every frame matched.</summary>
        public long FirstMismatch(long framesPlayed)
        {
            long n = Math.Min(framesPlayed, recording.Frames);
            long first = framesPlayed == recording.Frames ? 0 : n + 1;
            for (long i = 0; i < n; i++)
            {
                // Bit for bit: the same game on the same inputs computes the same numbers.
                if (BitConverter.SingleToInt32Bits(recording.x[i]) != BitConverter.SingleToInt32Bits(seen.x[i])
                    || BitConverter.SingleToInt32Bits(recording.y[i]) != BitConverter.SingleToInt32Bits(seen.y[i]))
                {
                    first = i + 1;
                    break;
                }
            }
            List<long> a = recording.Presses, b = seen.Presses;
            for (int k = 0; k < Math.Max(a.Count, b.Count); k++)
            {
                long at = Math.Min(k < a.Count ? a[k] : long.MaxValue, k < b.Count ? b[k] : long.MaxValue);
                if ((k >= a.Count || k >= b.Count || a[k] != b[k]) && at <= n)
                {
                    // A press shows on the frame after the one it was made on.
                    first = first == 0 ? at + 1 : Math.Min(first, at + 1);
                    break;
                }
            }
            return first;
        }
    }
}
