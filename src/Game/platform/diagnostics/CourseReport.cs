using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Valtorin.Autoplay;
using Valtorin.Engine.App;
using Valtorin.Engine.Assets;
using Valtorin.Engine.Core;
using Valtorin.Engine.Settings;
using Valtorin.Scenes;

namespace Valtorin.Platform.Diagnostics;

/// <summary>
/// <c>--course-report</c>: how hard the course is for people. The bot plays with a person's timing (see
/// <see cref="PersonTiming"/>, no rehearsal) whole runs from Play (seeds 1 to N, each to its first death) and, one
/// block at a time, every Middle and Hard block at each rise its pool meets, laid by <see cref="BlockRig"/> after a
/// calm runway with the movers at a random point of their cycles and the camera low or high in turn. Each game is
/// built on a copy of the settings in memory, so nothing reaches the data folder. The games share the game's
/// static singletons, so they cannot run side by side in one process: with <c>--jobs N</c> the work is split
/// among N copies of this program, each printing its records, and the tables are made from them all.
/// </summary>
public static class CourseReport
{
    /// <summary>A person's timing unless the options say otherwise: presses off by 80 ms (one standard deviation),
    /// decided 250 ms ahead, 2 % lost.</summary>
    public const float DefaultJitterMs = 80f, DefaultLeadMs = 250f, DefaultMissRate = 0.02f;

    /// <summary>Whole runs stop here (distance) or at this many frames: far enough to tell a good run.</summary>
    private const float RunGoal = 1000f;
    private const long RunFrames = 60_000;

    /// <summary>Frames without progress that end a run or a crossing as stalled.</summary>
    private const int StallFrames = 1200;

    private const int CrossingFrames = 1500;

    private const string RecordPrefix = "rec\t";

    /// <summary>Records of whole runs and of single blocks go to their own tables.</summary>
    private const string WholeRuns = "run:", OneBlock = "block:";

    /// <summary>The rises each pool is met at: Middle up to 200 (0, 0.5) and with Hard between 200 and 300 (1.0);
    /// Hard from 200 on.</summary>
    private static readonly float[] MiddleRises = { 0f, 0.5f, 1f };
    private static readonly float[] HardRises = { 1f, 1.5f, 2f, 2.5f };

    public static int Run(CommandLine cl, SettingsStore settings, AssetCatalog assets, Application app, TextWriter output)
    {
        float jitter = cl.PressJitterMs ?? (cl.PressLeadMs == null && cl.PressMissRate == null ? DefaultJitterMs : 0f);
        float lead = cl.PressLeadMs ?? (cl.PressJitterMs == null && cl.PressMissRate == null ? DefaultLeadMs : 0f);
        float miss = cl.PressMissRate ?? (cl.PressJitterMs == null && cl.PressLeadMs == null ? DefaultMissRate : 0f);
        var job = new Job(jitter, lead, miss, cl.ReportRuns, cl.ReportCrossings, cl.Host.Seed, cl.ReportBlock ?? "Block");
        if (cl.ReportPart is (int part, int parts))
        {
            RunPart(job, part, parts, settings, assets, app, line => output.WriteLine(RecordPrefix + line));
            return 0;
        }
        var clock = Stopwatch.StartNew();
        var runs = new CourseReportTable();
        var blocks = new CourseReportTable();
        void Add(string line)
        {
            if (line.StartsWith(WholeRuns, StringComparison.Ordinal))
            {
                runs.Add(line[WholeRuns.Length..]);
            }
            else if (line.StartsWith(OneBlock, StringComparison.Ordinal))
            {
                blocks.Add(line[OneBlock.Length..]);
            }
        }
        int jobs = Math.Max(1, cl.ReportJobs);
        if (jobs == 1)
        {
            RunPart(job, 0, 1, settings, assets, app, Add);
        }
        else if (!RunChildren(cl, jobs, app, Add, output))
        {
            return 1;
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"course report: presses off by {jitter:0} ms (sd), decided {lead:0} ms ahead, {miss * 100f:0.#} % lost; "
            + $"{job.Runs} whole runs, {job.Crossings} crossings per block and rise; {clock.Elapsed.TotalSeconds:0} s on {jobs} processes"));
        if (runs.Runs > 0)
        {
            output.WriteLine();
            output.WriteLine("Whole runs from Play, to the first death:");
            runs.PrintRuns(output);
            runs.PrintBlocks(output);
        }
        if (job.Crossings > 0)
        {
            output.WriteLine();
            output.WriteLine("One block at a time, after a calm runway (failure per crossing):");
            blocks.PrintBlocks(output);
        }
        return 0;
    }

    private readonly record struct Job(float JitterMs, float LeadMs, float MissRate, int Runs, int Crossings, int Seed, string Blocks);

    private static bool RunChildren(CommandLine cl, int jobs, Application app, Action<string> add, TextWriter output)
    {
        var children = new List<Process>();
        var tasks = new List<Task<string>>();
        for (int k = 0; k < jobs; k++)
        {
            var psi = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            if (Path.GetFileNameWithoutExtension(psi.FileName) == "dotnet")
            {
                psi.ArgumentList.Add(typeof(CourseReport).Assembly.Location);
            }
            string[] args =
            {
                "--headless", "--course-report", "--course-report-part", $"{k}/{jobs}",
                "--runs", cl.ReportRuns.ToString(CultureInfo.InvariantCulture),
                "--crossings", cl.ReportCrossings.ToString(CultureInfo.InvariantCulture),
                "--seed", cl.Host.Seed.ToString(CultureInfo.InvariantCulture),
                "--data-dir", Path.Combine(app.DataPath, "course-report", "part" + k.ToString(CultureInfo.InvariantCulture)),
            };
            foreach (string a in args)
            {
                psi.ArgumentList.Add(a);
            }
            if (cl.ReportBlock != null)
            {
                psi.ArgumentList.Add("--block");
                psi.ArgumentList.Add(cl.ReportBlock);
            }
            AddTiming(psi, "--press-jitter", cl.PressJitterMs);
            AddTiming(psi, "--press-lead", cl.PressLeadMs);
            AddTiming(psi, "--press-miss", cl.PressMissRate);
            Process p = Process.Start(psi) ?? throw new InvalidOperationException("the course report could not start a copy of itself");
            children.Add(p);
            tasks.Add(p.StandardOutput.ReadToEndAsync());
        }
        bool ok = true;
        for (int k = 0; k < jobs; k++)
        {
            string text = tasks[k].Result;
            children[k].WaitForExit();
            if (children[k].ExitCode != 0)
            {
                output.WriteLine($"course report: part {k} of {jobs} ended with code {children[k].ExitCode}");
                ok = false;
            }
            foreach (string line in text.Split('\n'))
            {
                if (line.StartsWith(RecordPrefix, StringComparison.Ordinal))
                {
                    add(line[RecordPrefix.Length..].TrimEnd('\r'));
                }
            }
            children[k].Dispose();
        }
        return ok;
    }

    private static void AddTiming(ProcessStartInfo psi, string option, float? value)
    {
        if (value is float v)
        {
            psi.ArgumentList.Add(option);
            psi.ArgumentList.Add(v.ToString("R", CultureInfo.InvariantCulture));
        }
    }

    private static void RunPart(Job job, int part, int parts, SettingsStore settings, AssetCatalog assets, Application app, Action<string> record)
    {
        var writer = new RecordWriter(line => record(WholeRuns + line));
        var blockWriter = new RecordWriter(line => record(OneBlock + line));
        SettingsSnapshot start = settings.Snapshot();
        HeadlessGame Build(int seed)
        {
            var copy = new SettingsStore(null);
            copy.Restore(start);
            // As the bench does: scripted services with a launch ad that fills at once, which the bot closes.
            HeadlessGame game = HeadlessGame.Build(copy, assets, new Application(app.DataPath, new RecordingUrlOpener()), seed, ServiceSet.Offline());
            ServedLaunchAd.Serve(game.World.Services);
            return game;
        }
        using var silent = new SilentLog();
        for (int i = 0; i < job.Runs; i++)
        {
            if (i % parts == part)
            {
                WholeRun(Build, job, job.Seed + i + 1, writer);
            }
        }
        if (job.Crossings <= 0)
        {
            return;
        }
        HeadlessGame g = Build(job.Seed + 1_000_000 + part);
        try
        {
            // The pools are made at the scene's first frame.
            g.Scene.Step();
            int index = 0;
            foreach ((string name, ObstaclesControl.BlockMode mode, float rise) in Cells(g.World.Spawner))
            {
                if (!name.StartsWith(job.Blocks, StringComparison.Ordinal))
                {
                    continue;
                }
                for (int k = 0; k < job.Crossings; k++, index++)
                {
                    if (index % parts == part)
                    {
                        Cross(g, job, name, mode, rise, k, blockWriter);
                    }
                }
            }
        }
        finally
        {
            g.Scene.Close();
        }
    }

    private static IEnumerable<(string, ObstaclesControl.BlockMode, float)> Cells(ObstaclesControl sp)
    {
        for (int i = 1; i <= sp.blocksMiddle.Count; i++)
        {
            foreach (float rise in MiddleRises)
            {
                yield return ("BlockMiddle" + i.ToString(CultureInfo.InvariantCulture), ObstaclesControl.BlockMode.Middle, rise);
            }
        }
        for (int i = 1; i <= sp.blocksHard.Count; i++)
        {
            foreach (float rise in HardRises)
            {
                yield return ("BlockHard" + i.ToString(CultureInfo.InvariantCulture), ObstaclesControl.BlockMode.Hard, rise);
            }
        }
    }

    /// <summary>One run from Play to its first death (or the goal), recorded block by block.</summary>
    private static void WholeRun(Func<int, HeadlessGame> build, Job job, int seed, RecordWriter records)
    {
        HeadlessGame g = build(seed);
        try
        {
            GameWorld w = g.World;
            var bot = new Autoplayer(w, g.Input) { Timing = new PersonTiming(job.JitterMs, job.LeadMs, job.MissRate, seed * 7919 + 17) };
            var tally = new CourseTally(w, records);
            bool started = false, hard = false;
            float furthest = float.NegativeInfinity;
            long movedOn = 0;
            for (long f = 0; f < RunFrames; f++)
            {
                g.Scene.Step();
                if (started)
                {
                    tally.AfterFrame();
                    hard |= w.Spawner.currentBlockMode == ObstaclesControl.BlockMode.Hard;
                    if (GameManager.Instance.IsGameOver || w.PlayerManager.playerDied || w.Camera.Transform.Position.X >= RunGoal)
                    {
                        break;
                    }
                    float x = w.Player.Transform.Position.X;
                    if (x > furthest + 0.5f)
                    {
                        furthest = x;
                        movedOn = f;
                    }
                    else if (f - movedOn > StallFrames)
                    {
                        Transform? at = tally.BlockAt(x);
                        records.WriteLine("death\t" + (at?.SceneObject.Name ?? "none") + "\t" + Rise(w) + "\tstalled");
                        break;
                    }
                }
                bot.AfterFrame();
                if (!started && bot.Playing)
                {
                    started = true;
                    movedOn = f;
                }
            }
            float distance = DistanceText.Distance(w.Camera.Transform.Position.X);
            records.WriteLine(string.Create(CultureInfo.InvariantCulture, $"run\t{seed}\t{distance:R}\t{(hard ? "hard" : "middle")}"));
        }
        finally
        {
            g.Scene.Close();
        }
    }

    private static string Rise(GameWorld w) => ObstaclesControl.Rise(w.Camera.Transform.Position.X).ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>One crossing of one block: laid after the runway, the movers run on for a random while, then a fresh
    /// bot plays until the player is past the block, dies or stalls.</summary>
    private static void Cross(HeadlessGame g, Job job, string name, ObstaclesControl.BlockMode mode, float rise, int k, RecordWriter records)
    {
        GameWorld w = g.World;
        var menus = new Autoplayer(w, g.Input) { MenuDelayFrames = 2 };
        MenuScreens s = w.Screens;
        for (int i = 0; i < 2000; i++)
        {
            bool inRun = s.Hud.ActiveInHierarchy && !s.MainUI.ActiveInHierarchy && !s.StartingHelp.ActiveInHierarchy && !s.MenuEnd.ActiveInHierarchy;
            if (inRun && !GameManager.Instance.IsGameOver && !w.PlayerManager.playerDied)
            {
                break;
            }
            // Dead, or on a menu: the bot presses through it (only the menus: it has no run to play).
            g.Scene.Step();
            menus.AfterFrame();
        }
        int seed = HashCode.Combine(job.Seed, name, rise, k);
        var random = new Random(seed);
        Transform b = BlockRig.Lay(w, name, mode, BlockRig.BaseXForRise(rise), cameraHigh: (k & 1) == 1);
        Transform player = w.Player.Transform;
        Vector3 startAt = player.Position;
        int hold = 10 + random.Next(300);
        for (int i = 0; i < hold; i++)
        {
            // The movers run on while the player waits on the runway.
            player.Position = startAt;
            w.PlayerManager.playerRigidBody.Velocity = Vector2.Zero;
            g.Scene.Step();
        }
        string riseText = rise.ToString("0.0", CultureInfo.InvariantCulture);
        records.WriteLine("entry\t" + name + "\t" + riseText);
        var tally = new CourseTally(w, TextWriter.Null) { RecordPassage = false };
        var bot = new Autoplayer(w, g.Input) { Timing = new PersonTiming(job.JitterMs, job.LeadMs, job.MissRate, seed) };
        float goal = b.Position.X + 8f;
        float furthest = float.NegativeInfinity;
        int movedOn = 0;
        for (int f = 0; f < CrossingFrames; f++)
        {
            g.Scene.Step();
            tally.AfterFrame();
            if (tally.LastCause != null)
            {
                records.WriteLine("death\t" + name + "\t" + riseText + "\t" + tally.LastCause);
                return;
            }
            Vector3 p = player.Position;
            if (p.X > goal)
            {
                records.WriteLine("cross\t" + name + "\t" + riseText);
                return;
            }
            if (p.X > furthest + 0.5f)
            {
                furthest = p.X;
                movedOn = f;
            }
            else if (f - movedOn > StallFrames)
            {
                break;
            }
            bot.AfterFrame();
        }
        records.WriteLine("death\t" + name + "\t" + riseText + "\tstalled");
    }

    /// <summary>Hands each finished line to the report.</summary>
    private sealed class RecordWriter(Action<string> record) : TextWriter
    {
        private readonly System.Text.StringBuilder line = new();

        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        public override void Write(char value)
        {
            if (value == '\n')
            {
                record(line.ToString());
                line.Clear();
            }
            else if (value != '\r')
            {
                line.Append(value);
            }
        }

        public override void WriteLine(string? value)
        {
            line.Append(value);
            record(line.ToString());
            line.Clear();
        }
    }
}
