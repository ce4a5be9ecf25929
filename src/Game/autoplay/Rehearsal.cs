using Valtorin.Scenes;

namespace Valtorin.Autoplay;

/// <summary>
/// Plays a run beforehand in private takes of the same game (the same seed, settings and frames, so the same
/// course and the same physics) and mends the jumps that led to a failure there. The bot's model of the player is
/// close to the physics but not exact; a take is the real thing. When a take dies at frame F, small changes to the
/// last jumps before F are tried, each in a new take that presses the old jumps up to the change and plans by itself
/// after it: a jump a few frames earlier or later, a jump left out, one more jump. The first change that lives well
/// past F is kept and the search goes on from its own failure; when none does, the one that got furthest is kept.
/// The result is the jumps of the best take, for the bot to follow in the run that counts.
/// </summary>
public sealed class Rehearsal
{
    /// <summary>Frames a mended take must live past the old failure to count as mended.</summary>
    public const int Margin = 150;

    /// <summary>How far back from a failure (or from the last footing before it) jumps are changed, and how many
    /// of them at most.</summary>
    private const int Window = 180;
    private const int JumpsTried = 6;

    /// <summary>Frames without moving on (the player held at a wall) that count as a failure.</summary>
    private const int StallFrames = 1200;

    private static readonly int[] Shifts = { -3, 3, -6, 6, -10, 10, -15, 15 };
    private static readonly int[] Holds = { 10, 25 };
    private const int AddStep = 6;
    private const int AddReach = 96;
    private const int AddBeforeFooting = 60;
    private const int AddAfterFooting = 30;

    private readonly Func<RehearsalStage> stage;
    private readonly Func<GameWorld, bool> goal;
    private readonly long maxFrames;

    /// <param name="stage">Makes a fresh copy of the game and its bot, both as they are at the start of the run.</param>
    /// <param name="goal">True once the take has got where it should.</param>
    /// <param name="maxFrames">Frames a take may run at most (counted from the stage's start).</param>
    public Rehearsal(Func<RehearsalStage> stage, Func<GameWorld, bool> goal, long maxFrames)
    {
        this.stage = stage;
        this.goal = goal;
        this.maxFrames = maxFrames;
    }

    /// <summary>Takes the search may play in all.</summary>
    public int MaxTakes { get; init; } = 400;

    /// <summary>Takes played so far.</summary>
    public int Takes { get; private set; }

    /// <summary>Failures mended so far.</summary>
    public int Mended { get; private set; }

    /// <summary>Searches until a take reaches the goal or the takes run out; returns the best take.</summary>
    public RehearsalTake Run()
    {
        RehearsalTake best = Play(JumpScript.None);
        while (best.Failed && Takes < MaxTakes)
        {
            RehearsalTake? next = Mend(best);
            if (next == null)
            {
                break;
            }
            if (LivesPast(next, best.FailFrame))
            {
                Mended++;
            }
            best = next;
        }
        return best;
    }

    /// <summary>True when <paramref name="take"/> did not fail, or failed well past <paramref name="failFrame"/>.</summary>
    private static bool LivesPast(RehearsalTake take, long failFrame) => !take.Failed || take.FailFrame > failFrame + Margin;

    /// <summary>The jumps of <paramref name="take"/> as a script for the bot: pressed up to where the take ended.</summary>
    public static JumpScript ScriptOf(RehearsalTake take) => new(take.Presses, take.EndFrame);

    private RehearsalTake? Mend(RehearsalTake failed)
    {
        long f = failed.FailFrame;
        RehearsalTake? furthest = null;
        foreach (JumpScript change in Changes(failed.Presses, f, Math.Min(f, failed.FootingFrame)))
        {
            if (Takes >= MaxTakes)
            {
                break;
            }
            RehearsalTake t = Play(change);
            if (LivesPast(t, f))
            {
                return t;
            }
            if (t.FailFrame > (furthest?.FailFrame ?? f))
            {
                furthest = t;
            }
        }
        return furthest;
    }

    /// <summary>The changes worth a take, nearest the failure first: each keeps the jumps before it and hands the
    /// rest to the bot's planning.</summary>
    private static IEnumerable<JumpScript> Changes(List<long> presses, long failFrame, long footing)
    {
        int tried = 0;
        for (int i = presses.Count - 1; i >= 0 && tried < JumpsTried; i--)
        {
            long j = presses[i];
            if (j >= failFrame)
            {
                continue;
            }
            if (j < footing - Window)
            {
                break;
            }
            tried++;
            foreach (int d in Shifts)
            {
                long at = j + d;
                if (at > (i > 0 ? presses[i - 1] : 0) && at < failFrame)
                {
                    List<long> keep = Before(presses, Math.Min(j, at));
                    keep.Add(at);
                    yield return new JumpScript(keep, at + 1);
                }
            }
            foreach (int hold in Holds)
            {
                // Left out, and not asked for again at once: the planning would only choose it again.
                yield return new JumpScript(Before(presses, j), j + hold);
            }
        }
        long nearFailEnd = Math.Max(0, failFrame - AddReach);
        for (long at = failFrame - AddStep; at > nearFailEnd; at -= AddStep)
        {
            if (!Near(presses, at, 3))
            {
                yield return Added(presses, at);
            }
        }
        // After a fall: one more jump about where the player lost its footing.
        for (long at = Math.Min(footing + AddAfterFooting, nearFailEnd); at > footing - AddBeforeFooting && at > 0; at -= AddStep)
        {
            if (!Near(presses, at, 3))
            {
                yield return Added(presses, at);
            }
        }
    }

    private static JumpScript Added(List<long> presses, long at)
    {
        List<long> keep = Before(presses, at);
        keep.Add(at);
        return new JumpScript(keep, at + 1);
    }

    private static List<long> Before(List<long> presses, long frame)
    {
        var keep = new List<long>(presses.Count);
        for (int i = 0; i < presses.Count && presses[i] < frame; i++)
        {
            keep.Add(presses[i]);
        }
        return keep;
    }

    private static bool Near(List<long> presses, long frame, int within)
    {
        foreach (long p in presses)
        {
            if (Math.Abs(p - frame) <= within)
            {
                return true;
            }
        }
        return false;
    }

    private RehearsalTake Play(JumpScript script)
    {
        Takes++;
        RehearsalStage s = stage();
        try
        {
            Autoplayer bot = s.Bot;
            GameWorld w = s.World;
            var presses = new List<long>();
            bot.PressLog = presses;
            bot.Follow(script);
            bool started = false;
            float furthestX = float.NegativeInfinity;
            long movedOn = bot.Frame;
            long footing = bot.Frame;
            while (bot.Frame < maxFrames)
            {
                w.Scene.Step();
                bot.AfterFrame();
                started |= bot.Playing;
                if (!started)
                {
                    continue;
                }
                if (GameManager.Instance.IsGameOver || w.PlayerManager.playerDied)
                {
                    return new RehearsalTake(presses, bot.Frame, bot.Frame, footing, RehearsalOutcome.Died);
                }
                if (goal(w))
                {
                    return new RehearsalTake(presses, bot.Frame, bot.Frame, footing, RehearsalOutcome.Passed);
                }
                if (w.Player.Transform.Parent != null || (w.PlayerManager.walk && MathF.Abs(w.PlayerManager.playerRigidBody.Velocity.Y) < 0.05f))
                {
                    footing = bot.Frame;
                }
                float x = w.Player.Transform.Position.X;
                if (x > furthestX + 0.5f)
                {
                    furthestX = x;
                    movedOn = bot.Frame;
                }
                else if (bot.Frame - movedOn > StallFrames)
                {
                    return new RehearsalTake(presses, bot.Frame, movedOn, footing, RehearsalOutcome.Stalled);
                }
            }
            return new RehearsalTake(presses, bot.Frame, bot.Frame, footing, RehearsalOutcome.OutOfFrames);
        }
        finally
        {
            s.Close();
        }
    }
}
