using Valtorin.Engine.Core;
using Valtorin.Engine.Input;
using Valtorin.Engine.UI;
using Valtorin.Scenes;

namespace Valtorin.Autoplay;

/// <summary>
/// The bot. It plays with a player's own input: jump requests through the scripted input (the D key) and clicks on
/// the menu buttons; it never moves the player or calls the player's methods. It looks ahead with its own model of
/// the player against the course (see <see cref="Planner"/>), planning again from the real state whenever the
/// game drifts from the plan, when something new is held, and at least every few frames.
/// <para>Call <see cref="AfterFrame"/> after every frame. Behind the loading canvas it waits, on a house ad it
/// presses close once that shows, on the title it presses Play, on the first-run help "Got it", and when the end
/// menu is up Play again (or Home, with <see cref="HomeAfterRun"/>).</para>
/// </summary>
public sealed class Autoplayer
{
    /// <summary>Frames a menu stays up before the bot presses its button, as a person would take a moment.</summary>
    public int MenuDelayFrames = 30;

    private readonly GameWorld world;
    private readonly ScriptedInput input;
    private readonly CourseView view = new();
    private readonly PlayerSim sim;
    private readonly Planner planner;
    private long frame;
    private long planFrame = -1000;
    private long lastJumpFrame = -100000;
    private long prevJumpFrame = -100000;
    private long viewFrame = -100000;
    private float stillX = float.NaN;
    private long stillSince;

    /// <summary>Frames held still (leaning on a wall, floating at the start) after which the bot would rather act
    /// than wait: the look-ahead is too short to see a long climb through, and waiting never gets anywhere by itself.</summary>
    private const int StillFrames = 90;

    /// <summary>With a person's timing, what a jump and a jump in the air cost a way in the search (see
    /// <see cref="Planner.JumpCost"/>).</summary>
    private const float PersonJumpCost = 0.3f, PersonAirJumpCost = 1.5f;
    private float viewX;

    /// <summary>Frames a course view serves before it is built again (its tables look this far and the
    /// search's look-ahead beyond).</summary>
    private const int ViewLife = 60;
    private int menuWait;
    private JumpScript script = JumpScript.None;
    private int scriptNext;
    private int lastBlockCount = -1;
    private float lastBlockX = float.NaN;

    public Autoplayer(GameWorld world, ScriptedInput input)
    {
        this.world = world;
        this.input = input;
        sim = new PlayerSim(view);
        planner = new Planner(view, sim);
    }

    /// <summary>When the end menu opens, go back to the title instead of playing again (the attract mode).</summary>
    public bool HomeAfterRun { get; set; }

    /// <summary>Frame (counted by <see cref="AfterFrame"/> calls) of the last plan that found a safe way on: a death
    /// soon after it was a surprise to the model, a death long after it was seen coming.</summary>
    public long LastSafePlan { get; private set; }

    /// <summary>Frames seen by <see cref="AfterFrame"/>.</summary>
    public long Frame => frame;

    /// <summary>Jumps requested.</summary>
    public long Jumps { get; private set; }

    /// <summary>How the bot's presses are timed: exact (the default) or a person's (see <see cref="PersonTiming"/>).</summary>
    public PersonTiming Timing { get; set; } = PersonTiming.Exact;

    /// <summary>Presses on their way, as a person's are: each was aimed at one frame and lands at another (or is
    /// lost, <see cref="Lost"/>). Until it lands the bot counts on it, as a person who pressed does.</summary>
    private const int MaxPending = 8;
    private const long Lost = long.MaxValue;
    private readonly long[] aimedAt = new long[MaxPending];
    private readonly long[] landsAt = new long[MaxPending];
    private int pendingCount;

    /// <summary>Frames at which the bot pressed the jump key, when set (the rehearsal keeps its takes' jumps).</summary>
    internal List<long>? PressLog { get; set; }

    /// <summary>Follows <paramref name="jumps"/> up to its end, planning nothing until then; see <see cref="Rehearsal"/>.</summary>
    public void Follow(JumpScript jumps)
    {
        script = jumps;
        scriptNext = 0;
    }

    /// <summary>True while a run is in progress and the bot has the controls.</summary>
    public bool Playing { get; private set; }

    /// <summary>Runs after every frame: drives the menus, or plans and requests jumps.</summary>
    public void AfterFrame()
    {
        frame++;
        MenuScreens s = world.Screens;
        GameManager gm = GameManager.Instance;
        Playing = false;
        // The start-up first, as a player meets it: wait out the splash, answer a dialog once its answer shows,
        // close a launch ad once its close button shows (the dialogs sit over it), accept the terms, and wait
        // behind the loading panel and the loading canvas.
        StartUpScreen startUp = s.CurrentStartUp(out ModalDialog? dialog);
        if (startUp == StartUpScreen.Dialog)
        {
            if (dialog!.BotAnswer.SceneObject.ActiveInHierarchy)
            {
                PressAfterDelay(dialog.BotAnswer);
            }
            return;
        }
        if (startUp != StartUpScreen.Splash && s.HouseAd.ActiveInHierarchy)
        {
            if (s.HouseAdCloseButton.SceneObject.ActiveInHierarchy)
            {
                PressAfterDelay(s.HouseAdCloseButton);
            }
            return;
        }
        switch (startUp)
        {
            case StartUpScreen.Terms:
                PressAfterDelay(s.AcceptButton);
                return;
            case StartUpScreen.Splash or StartUpScreen.Loading:
                menuWait = 0;
                return;
        }
        if (s.LoadingCanvas.ActiveInHierarchy || s.ResumeLoadingCanvas.ActiveInHierarchy)
        {
            menuWait = 0;
            return;
        }
        if (s.StartingHelp.ActiveInHierarchy)
        {
            PressAfterDelay(s.StartingHelpCloseButton);
            return;
        }
        if (s.RateUs.ActiveInHierarchy)
        {
            PressAfterDelay(s.RateUsCancelButton); // as a player who wants to play on
            return;
        }
        if (s.MenuEnd.ActiveInHierarchy)
        {
            PressAfterDelay(HomeAfterRun ? s.GameOverHomeButton : s.PlayAgainButton);
            return;
        }
        if (s.MainUI.ActiveInHierarchy)
        {
            PressAfterDelay(s.PlayButton);
            return;
        }
        menuWait = 0;
        if (gm.IsGameOver || gm.PauseStatus != GameManager.Pause.Disable || world.PlayerManager.playerDied)
        {
            pendingCount = 0;
            planner.Forget();
            return;
        }
        Playing = true;
        LandPending();
        Drive();
    }

    private void PressAfterDelay(UiButton button)
    {
        if (++menuWait < MenuDelayFrames)
        {
            return;
        }
        menuWait = 0;
        button.Click();
    }

    private void Drive()
    {
        if (frame < script.Until)
        {
            while (scriptNext < script.Count && script[scriptNext] < frame)
            {
                scriptNext++;
            }
            if (scriptNext < script.Count && script[scriptNext] == frame)
            {
                PressJump();
            }
            return;
        }
        int lead = Timing.LeadFrames(view.FrameTime);
        if (frame - planFrame < Planner.Spacing && !CourseChanged())
        {
            // Between plans the way last chosen is pressed on its own frames: its moments need not fall on the plans'.
            if (planner.PressDue(frame + lead))
            {
                Aim(frame + lead);
            }
            return;
        }
        long age = frame - viewFrame;
        float x = world.Player.Transform.Position.X;
        if (CourseChanged() || age >= ViewLife || x > viewX + 8f || x < viewX - 1f)
        {
            // A fresh view: the course as it is now and the movers' coming frames from here.
            view.PlayerFriction = world.PlayerManager.polygonCollider.Friction;
            view.Build(world.Scene, world.Spawner, x);
            lastBlockCount = world.Spawner.blocksActive.Count;
            lastBlockX = world.Spawner.lastBlockX;
            viewFrame = frame;
            viewX = x;
            planner.Begin(ReadState(0), viewFrame);
        }
        SimState start = ReadState((int)(frame - viewFrame));
        // Held still anywhere (at a wall, or floating at the start before the first jump), waiting looks as good as
        // acting a moment later, and the search would put it off for ever.
        if (!(MathF.Abs(x - stillX) <= 0.25f))
        {
            stillX = x;
            stillSince = frame;
        }
        planner.ActionBias = frame - stillSince > StillFrames ? 1.5f : 0f;
        planner.JumpCost = Timing.IsExact ? 0f : PersonJumpCost;
        planner.AirJumpCost = Timing.IsExact ? 0f : PersonAirJumpCost;
        // A careful player presses where a press a little early or late would do as well: the spread of a
        // person's presses, in frames, and the state that far before the moment aimed at.
        int spread = Timing.IsExact ? 0 : (int)MathF.Round(Timing.JitterMs / 1000f / view.FrameTime);
        planner.PressSpread = spread;
        SimState early = start;
        bool hasEarly = spread > 0 && spread <= lead;
        for (int k = 0; k < lead; k++)
        {
            if (k == lead - spread)
            {
                early = start;
            }
            // Carried to the moment planned for, with the presses already aimed before it.
            sim.Step(ref start, IsAimed(frame + k));
        }
        planner.Plan(start, hasEarly ? early : null);
        if (planner.Safe)
        {
            LastSafePlan = frame;
        }
        planFrame = frame;
        if (planner.JumpNow)
        {
            Aim(frame + lead);
        }
    }

    /// <summary>A press meant for frame <paramref name="at"/>: exact, or as a person would land it.</summary>
    private void Aim(long at)
    {
        if (Timing.IsExact)
        {
            PressJump();
            return;
        }
        long lands = Timing.NextMissed() ? Lost : Math.Max(frame, at + Timing.NextError(view.FrameTime));
        if (lands == frame)
        {
            PressJump();
        }
        else if (pendingCount < MaxPending)
        {
            aimedAt[pendingCount] = at;
            landsAt[pendingCount] = lands;
            pendingCount++;
        }
    }

    /// <summary>True when the bot counts on a press at frame <paramref name="at"/>: one aimed there, or one aimed
    /// earlier that has not landed yet (taken as landing now).</summary>
    private bool IsAimed(long at)
    {
        for (int i = 0; i < pendingCount; i++)
        {
            if (Math.Max(aimedAt[i], frame) == at)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Presses that land now; a lost press is forgotten once its moment has passed.</summary>
    private void LandPending()
    {
        int kept = 0;
        bool press = false;
        for (int i = 0; i < pendingCount; i++)
        {
            bool done = landsAt[i] == Lost ? aimedAt[i] < frame : landsAt[i] <= frame;
            press |= done && landsAt[i] != Lost;
            if (!done)
            {
                aimedAt[kept] = aimedAt[i];
                landsAt[kept] = landsAt[i];
                kept++;
            }
        }
        pendingCount = kept;
        if (press)
        {
            PressJump();
        }
    }

    private void PressJump()
    {
        input.Press(Key.D);
        Jumps++;
        prevJumpFrame = lastJumpFrame;
        lastJumpFrame = frame + 1;
        PressLog?.Add(frame);
    }

    private bool CourseChanged() =>
        world.Spawner.blocksActive.Count != lastBlockCount || world.Spawner.lastBlockX != lastBlockX;

    private SimState ReadState(int viewAge) =>
        BotState.Read(world, view, sim, viewAge, (int)Math.Min(100000, frame - lastJumpFrame), (int)Math.Min(100000, frame - prevJumpFrame));
}
