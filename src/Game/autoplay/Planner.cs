namespace Valtorin.Autoplay;

/// <summary>
/// Chooses when to jump, by a search over the model: every few frames the player may jump or not, and the value
/// of a state is the best distance reached at the end of the look-ahead, less the danger passed on the way
/// (near misses, corner landings); a death is worth nothing, and an earlier death less than a later one.
/// States that round to the same place, speed and jump budget at the same frame are searched once (a table
/// made once and reused), so the search costs about what the distinct ways through the course cost. The way
/// chosen is kept from one plan to the next and pressed on its own frames, unless a new search does clearly better.
/// </summary>
internal sealed class Planner
{
    /// <summary>Look-ahead, in frames.</summary>
    public const int Horizon = 180;

    /// <summary>Frames between two moments the search may jump, near at hand; farther ahead the moments thin out.</summary>
    public const int Spacing = 3;

    /// <summary>Jumps one way through the look-ahead may use.</summary>
    private const int MaxJumps = 7;

    private const float Dead = -1e6f;
    private const float Falling = -6f;
    private const float ClimbCredit = 0.8f;
    private const int TableBits = 17;
    private const int TableSize = 1 << TableBits;
    internal static int MaxSteps = 40000;

    private readonly CourseView view;
    private readonly PlayerSim sim;
    private readonly ulong[] keys = new ulong[TableSize];
    private readonly float[] values = new float[TableSize];
    private readonly bool[] jumps = new bool[TableSize];
    private readonly int[] stamps = new int[TableSize];
    private int stamp;
    private int used;
    private float originX;
    private float originY;
    private int budgetEnd;
    private bool truncated;
    /// <summary>Frame of the bot's own count at the view's frame 0: the kept way's presses are counted so, and
    /// outlive the view.</summary>
    private long baseFrame;
    private readonly PressLine kept = new(), jumpLine = new(), waitLine = new(), keptLine = new(), spareLine = new();

    public Planner(CourseView view, PlayerSim sim)
    {
        this.view = view;
        this.sim = sim;
    }

    /// <summary>How much worse a jump may look than waiting and still be taken; raised by the bot when it has
    /// not moved for a while.</summary>
    public float ActionBias { get; set; }

    /// <summary>What each jump costs a way, and a jump in the air more (0 for the bot itself): a person's presses
    /// land a little off, so a way with fewer of them, and fewer made in the air, is the surer one.</summary>
    public float JumpCost { get; set; }

    public float AirJumpCost { get; set; }

    /// <summary>True when the search chose to jump at the next frame.</summary>
    public bool JumpNow { get; private set; }

    /// <summary>Value of the chosen move: roughly the distance it leads to; far below zero when every way dies.</summary>
    public float BestScore { get; private set; }



    /// <summary>Model steps used by the last plan: a measure of its cost.</summary>
    public int Steps { get; private set; }

    /// <summary>True when the chosen move lives to the end of the look-ahead.</summary>
    public bool Safe => BestScore > Dead * 0.5f;



    /// <summary>Starts a new search table for a freshly built course view; <paramref name="origin"/> is the
    /// player's state then (frame 0 of the view's tables). Plans after it, until the next call, share what the
    /// table learnt.</summary>
    /// <param name="baseFrame">The bot's frame count at the view's frame 0.</param>
    public void Begin(in SimState origin, long baseFrame = 0)
    {
        this.baseFrame = baseFrame;
        used = 0;
        stamp++;
        if (stamp == int.MaxValue)
        {
            Array.Clear(stamps);
            stamp = 1;
        }
        originX = origin.X;
        originY = origin.Y;
    }

    /// <summary>Chooses whether to jump at the next frame, from <paramref name="start"/> (whose frame counts
    /// from the view's build).</summary>
    /// <param name="early">The state <see cref="PressSpread"/> frames before <paramref name="start"/>, when known.</param>
    public void Plan(in SimState start, SimState? early = null)
    {
        Steps = 0;
        // Each first move gets half the budget, so neither is judged by a cut-short search.
        budgetEnd = MaxSteps / 2;
        // The searches fill the table; their values are not used directly (see below).
        if (start.Count <= 1)
        {
            Branch(start, true, 0);
        }
        budgetEnd = Steps + MaxSteps / 2;
        Branch(start, false, 0);
        // The table rounds states together, so its values can be a little hopeful near a narrow miss. Each first
        // move is played out exactly, following the table's choices, and the moves are compared on what that gives.
        float jumpScore = start.Count <= 1 ? Exact(start, true, false, jumpLine) : Dead * 2f;
        float waitScore = Exact(start, false, false, waitLine);
        // Jumping for nothing costs a little: it spends the jump budget and lifts the camera. A player who has
        // leant on a wall a long while prefers to climb (the look-ahead cannot always see a climb through).
        JumpNow = jumpScore > waitScore + 0.05f - ActionBias;
        BestScore = JumpNow ? jumpScore : waitScore;
        PressLine chosen = JumpNow ? jumpLine : waitLine;
        // The search is not the same from one plan to the next (the table rounds states, the budget cuts it short,
        // the moments it may jump at thin out with the look-ahead), so a way found a moment ago can be missed now and
        // a worse one taken, again and again, until nothing is left: the way kept from the last plan is played out
        // exactly too, and followed unless the new search does clearly better. (Not while the bot is held still and
        // wants to act: a kept way of waiting would hold it there.)
        if (kept.End > baseFrame + start.Frame && ActionBias == 0f)
        {
            // Past its end the kept way goes on by the table's choices, and the searches above may have spent the
            // budget before reaching that far: without a budget of its own, a way that climbs a wall beyond the
            // old look-ahead would be played out without a jump and thrown away.
            budgetEnd = Steps + MaxSteps / 4;
            float keptScore = Exact(start, false, true, keptLine);
            if (keptScore > Dead * 0.5f && keptScore >= BestScore - KeepMargin)
            {
                JumpNow = start.Count <= 1 && keptLine.Has(baseFrame + start.Frame);
                BestScore = keptScore;
                chosen = keptLine;
            }
        }
        if (JumpNow && PressSpread > 0 && waitScore > Dead * 0.5f && BetterLater(start, early))
        {
            // A person's press lands about a spread early or late: a careful player aims at the middle of the
            // moment that works, not at its edge, and waits while waiting is safe.
            JumpNow = false;
            BestScore = waitScore;
            chosen = waitLine;
        }
        kept.CopyFrom(chosen);
    }

    /// <summary>For a person's timing: the spread of the presses in frames (one standard deviation); 0 for the
    /// bot's exact presses.</summary>
    public int PressSpread { get; set; }

    /// <summary>True when the moment that works lies later than the one chosen: a press a spread early would
    /// die, while one a spread late, and one two spreads late, live. Aiming a little later then puts the press in
    /// the middle of that moment.</summary>
    private bool BetterLater(in SimState start, SimState? early)
    {
        if (early is not SimState e || (e.Count <= 1 && Exact(e, true, false, spareLine) > Dead * 0.5f))
        {
            return false;
        }
        SimState late = start;
        for (int spreads = 1; spreads <= 2; spreads++)
        {
            for (int k = 0; k < PressSpread && !late.Dead; k++)
            {
                sim.Step(ref late, false);
                Steps++;
            }
            if (late.Count > 1 || Exact(late, true, false, spareLine) <= Dead * 0.5f)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>How much better a new way must look than the kept one to replace it.</summary>
    private const float KeepMargin = 0.3f;

    /// <summary>True when the way last chosen presses at <paramref name="frame"/> (the bot's count).</summary>
    public bool PressDue(long frame) => frame < kept.End && kept.Has(frame);

    /// <summary>Forgets the kept way: the run it was planned for has ended.</summary>
    public void Forget() => kept.Clear();

    /// <summary>Plays a first move out exactly, then the table's choice at every later moment; returns what
    /// the way gets (as <see cref="Value"/> counts it).</summary>
    private float Exact(SimState s, bool firstJump, bool replay, PressLine line)
    {
        float gained = s.Risk;
        ulong coins = s.Coins;
        int jumpsUsed = 0;
        bool jump = firstJump;
        line.Clear();
        if (replay)
        {
            // The kept way's presses, frame by frame, as far as it was planned; then on as below.
            while (baseFrame + s.Frame < kept.End)
            {
                Press(ref s, s.Count <= 1 && kept.Has(baseFrame + s.Frame), ref gained, ref jumpsUsed, line);
                if (s.Dead || Beyond(s) || s.Frame >= Horizon)
                {
                    return Outcome(s, gained, coins, line);
                }
            }
            jump = s.Count <= 1 && jumpsUsed < MaxJumps && TableJump(s, jumpsUsed);
        }
        while (true)
        {
            int gap = Gap(s.Frame);
            for (int i = 0; i < gap; i++)
            {
                Press(ref s, jump && i == 0 && s.Count <= 1, ref gained, ref jumpsUsed, line);
                if (s.Dead || Beyond(s))
                {
                    break;
                }
            }
            if (s.Dead || Beyond(s) || s.Frame >= Horizon)
            {
                return Outcome(s, gained, coins, line);
            }
            jump = s.Count <= 1 && jumpsUsed < MaxJumps && TableJump(s, jumpsUsed);
        }
    }

    /// <summary>One frame of a way played out exactly, with its press (if <paramref name="jump"/>) noted and paid for.</summary>
    private void Press(ref SimState s, bool jump, ref float gained, ref int jumpsUsed, PressLine line)
    {
        if (jump)
        {
            line.Add(baseFrame + s.Frame);
        }
        sim.Step(ref s, jump);
        Steps++;
        if (jump)
        {
            jumpsUsed++;
            gained -= PressCost(s);
        }
    }

    /// <summary>What a way played out exactly gets (as <see cref="Value"/> counts it), ending its line there.</summary>
    private float Outcome(in SimState s, float gained, ulong coins, PressLine line)
    {
        line.End = baseFrame + s.Frame;
        if (s.Dead)
        {
            return (s.Stuck ? Dead * 0.6f : Dead) + s.Frame * 1000f;
        }
        float reward = (gained - s.Risk) + System.Numerics.BitOperations.PopCount(s.Coins & ~coins) * 0.6f;
        if (Beyond(s))
        {
            return reward + Arrival(s);
        }
        return reward + End(s);
    }

    /// <summary>The table's choice for a state (searching it first when it is not there yet).</summary>
    private bool TableJump(in SimState s, int jumpsUsed)
    {
        Value(s, jumpsUsed);
        ulong key = Key(s) | ((ulong)(uint)Math.Min(MaxJumps - jumpsUsed, 7) << 59);
        int slot = (int)(Mix(key) & (TableSize - 1));
        for (int probe = 0; probe < 16; probe++)
        {
            int i = (slot + probe) & (TableSize - 1);
            if (stamps[i] != stamp)
            {
                return false;
            }
            if (keys[i] == key)
            {
                return jumps[i];
            }
        }
        return false;
    }

    /// <summary>The cost of the jump just made from <paramref name="after"/>'s state (its count already raised).</summary>
    private float PressCost(in SimState after) => JumpCost + (after.Count == 2 ? AirJumpCost : 0f);

    /// <summary>Frames to the next moment the search may jump, from a frame of the look-ahead.</summary>
    private static int Gap(int frame) => frame < 96 ? Spacing : frame < 150 ? 2 * Spacing : 4 * Spacing;

    /// <summary>The value of taking (or not taking) a jump at the next frame, then playing on well.</summary>
    private float Branch(SimState s, bool jump, int jumpsUsed)
    {
        float risk = s.Risk;
        ulong coins = s.Coins;
        int gap = Gap(s.Frame);
        float cost = 0f;
        if (jump)
        {
            jumpsUsed++;
            cost = s.Count <= 1 ? JumpCost + (s.Count == 1 ? AirJumpCost : 0f) : 0f;
        }
        for (int i = 0; i < gap; i++)
        {
            sim.Step(ref s, jump && i == 0);
            Steps++;
            if (s.Dead || Beyond(s))
            {
                break;
            }
        }
        float reward = (risk - s.Risk) + System.Numerics.BitOperations.PopCount(s.Coins & ~coins) * 0.6f - cost;
        return reward + Value(s, jumpsUsed);
    }

    /// <summary>The best that can be made of a state: its table entry, or a search from it.</summary>
    private float Value(in SimState s, int jumpsUsed)
    {
        if (s.Dead)
        {
            return (s.Stuck ? Dead * 0.6f : Dead) + s.Frame * 1000f;
        }
        if (Beyond(s))
        {
            return Arrival(s);
        }
        if (s.Frame >= Horizon)
        {
            return End(s);
        }
        ulong key = Key(s) | ((ulong)(uint)Math.Min(MaxJumps - jumpsUsed, 7) << 59);
        int slot = (int)(Mix(key) & (TableSize - 1));
        for (int probe = 0; probe < 16; probe++)
        {
            int i = (slot + probe) & (TableSize - 1);
            if (stamps[i] != stamp)
            {
                break;
            }
            if (keys[i] == key)
            {
                return values[i];
            }
        }
        float v;
        bool j = false;
        bool outerTruncated = truncated;
        truncated = false;
        if (Steps >= budgetEnd)
        {
            v = Rollout(s);
            truncated = true;
        }
        else
        {
            v = Branch(s, false, jumpsUsed);
            if (s.Count <= 1 && jumpsUsed < MaxJumps)
            {
                float vj = Branch(s, true, jumpsUsed);
                if (vj > v + 0.05f)
                {
                    v = vj;
                    j = true;
                }
            }
        }
        // A value that rests on a cut-short search is not remembered: a later plan may do better.
        if (!truncated)
        {
            Store(slot, key, v, j);
        }
        truncated |= outerTruncated;
        return v;
    }

    /// <summary>Over the step budget: play on without jumping and take what that gives.</summary>
    private float Rollout(SimState s)
    {
        float risk = s.Risk;
        while (s.Frame < Horizon && !s.Dead && !Beyond(s))
        {
            sim.Step(ref s, false);
            Steps++;
        }
        return (risk - s.Risk) + (s.Dead ? Dead + s.Frame * 1000f : s.Frame >= Horizon ? End(s) : Arrival(s));
    }

    /// <summary>A state that has reached the end of the known course: the distance, and the time left to go on.
    /// What lies beyond is not laid yet, but where its entry wall will stand is known: the next block comes when the
    /// player reaches the newest one's middle, at the camera's height then plus 2 plus the rise, its wall from 3 to
    /// 0.5 below that. A way that gets there with its head below the wall's foot passes under it, and falls.</summary>
    private float Arrival(in SimState s)
    {
        float wallFoot = s.CamY + 2f + ObstaclesControl.Rise(s.CamX) - NextWallDepth;
        if (s.Y + PlayerSim.Top < wallFoot + 0.1f)
        {
            return Dead + s.Frame * 1000f;
        }
        return s.X - originX + (Horizon - s.Frame) * view.FrameTime * Pace;
    }

    /// <summary>The pace, in units a second, the bot makes on open stones: what a frame of the look-ahead is worth.</summary>
    private const float Pace = 2.2f;

    /// <summary>How far below a block's origin its entry wall's foot is.</summary>
    private const float NextWallDepth = 3f;

    /// <summary>A state at the end of the look-ahead: its distance, unless it is falling with nothing below.</summary>
    private float End(in SimState s)
    {
        float v = s.X - originX;
        float climbLeft = 0f;
        bool climbing = s.AtWall && WallGoesOn(s, out climbLeft);
        if (s.Rope < 0 && !climbing && !FloorBelow(s.X, s.Y))
        {
            if (!HoldInReach(s))
            {
                // Falling past everything the jumps left could bring it back to: the look-ahead ends before the
                // death does, but the way is lost all the same.
                return Dead + s.Frame * 1000f;
            }
            v += Falling;
        }
        if (climbing)
        {
            // Leaning on a wall is not yet the way on: what is left of it above the feet still has to be climbed,
            // jump by jump, and the time that takes is distance not made. Without this a drop into the chimney
            // before a tall entry wall looked as good as the step up onto the stone above it.
            v -= climbLeft * Pace * ClimbSecondsPerUnit();
        }
        if (s.AtWall || s.Rope >= 0 || (s.Walk && s.Vy > -0.2f && s.Vy < 0.2f))
        {
            // Height won on a wall or a stone is worth something too: climbing a wall makes no way to the
            // right, and without this the search would rather stop short of it than be seen half-way up.
            v += ClimbCredit * MathF.Max(0f, s.Y - originY);
        }
        return v;
    }

    /// <summary>True when the wall the player leans on reaches well below its feet: there is time to climb it.
    /// <paramref name="climbLeft"/> is how much of it is left above the feet.</summary>
    private bool WallGoesOn(in SimState s, out float climbLeft)
    {
        float feet = s.Y - PlayerSim.Bottom;
        float top = feet;
        bool goesOn = false;
        for (int b = 0; b < view.BoxCount; b++)
        {
            if (view.BoxIsWall[b] && view.BoxMinX[b] >= s.X && view.BoxMinX[b] < s.X + PlayerSim.HalfWidth + 0.05f
                && view.BoxMaxY[b] > feet)
            {
                goesOn |= view.BoxMinY[b] < feet - 0.6f;
                top = MathF.Max(top, view.BoxMaxY[b]);
            }
        }
        climbLeft = top - feet;
        return goesOn;
    }

    /// <summary>A jump against a wall lifts the player by its rise in the time it takes to rise: the seconds one
    /// unit of climbing costs.</summary>
    private float ClimbSecondsPerUnit() => sim.JumpRiseTime / sim.JumpRise;

    /// <summary>True when a falling player can still come to something to stand on or lean on ahead: a stone below
    /// the height its jumps left lift the feet to, or a wall whose face that lifts the body to, above the line where
    /// the camera lets it die.</summary>
    private bool HoldInReach(in SimState s)
    {
        float lift = Math.Max(0, 2 - s.Count) * sim.JumpRise;
        float feet = s.Y - PlayerSim.Bottom + lift, head = s.Y + PlayerSim.Top + lift;
        float killLine = s.CamY - sim.KillLineBelowCamera;
        for (int b = 0; b < view.BoxCount; b++)
        {
            if (view.BoxMaxX[b] < s.X - PlayerSim.HalfWidth || view.BoxMinX[b] > s.X + HoldReach || view.BoxMaxY[b] < killLine)
            {
                continue;
            }
            if (view.BoxIsWall[b] ? view.BoxMinY[b] < head : view.BoxMaxY[b] < feet)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>How far ahead a falling player may still get to a hold: about the width of a jump and a half.</summary>
    private const float HoldReach = 4f;

    private bool FloorBelow(float x, float y)
    {
        float feet = y - PlayerSim.Bottom;
        for (int b = 0; b < view.BoxCount; b++)
        {
            if (view.BoxMaxY[b] <= feet + 0.05f && view.BoxMaxX[b] > x - 1.2f && view.BoxMinX[b] < x + 2.5f && view.BoxMaxY[b] > feet - 4f)
            {
                return true;
            }
        }
        return false;
    }

    private void Store(int slot, ulong key, float v, bool j)
    {
        for (int probe = 0; probe < 16; probe++)
        {
            int i = (slot + probe) & (TableSize - 1);
            if (stamps[i] != stamp)
            {
                stamps[i] = stamp;
                keys[i] = key;
                values[i] = v;
                jumps[i] = j;
                used++;
                return;
            }
        }
        // The neighbourhood is full: the value is simply not remembered.
    }

    private bool Beyond(in SimState s) => s.X > view.FrontierX - 0.2f;

    /// <summary>The state rounded: 5 cm in place, 0.2 in speed, with the frame and the flags that change what comes.</summary>
    private ulong Key(in SimState s)
    {
        ulong qx = (ulong)(Quant(s.X - originX, 20f) & 0xFFF);
        ulong qy = (ulong)(Quant(s.Y - originY, 20f) & 0xFFF);
        ulong qvx = (ulong)(Quant(s.Vx, 5f) & 0x7F);
        ulong qvy = (ulong)(Quant(s.Vy, 5f) & 0xFF);
        ulong flags = (uint)(s.Count & 3) | (s.Walk ? 4UL : 0UL) | (s.AtWall ? 8UL : 0UL)
            | (s.OffRope >= 0 && s.Frame < s.OffUntil ? 16UL : 0UL) | ((ulong)(uint)((s.Rope + 1) & 63) << 5);
        return (uint)(s.Frame & 0x1FF) | (qx << 9) | (qy << 21) | (qvx << 33) | (qvy << 40) | (flags << 48);
    }

    private static int Quant(float v, float scale) => (int)MathF.Round(v * scale);

    private static ulong Mix(ulong k)
    {
        k ^= k >> 33;
        k *= 0xff51afd7ed558ccdUL;
        k ^= k >> 33;
        k *= 0xc4ceb9fe1a85ec53UL;
        k ^= k >> 33;
        return k;
    }

    /// <summary>The presses of one way, in the bot's frames, and the frame it was planned to.</summary>
    private sealed class PressLine
    {
        private const int Capacity = 32;
        private readonly long[] presses = new long[Capacity];

        public int Count { get; private set; }

        public long End { get; set; }

        public void Clear()
        {
            Count = 0;
            End = 0;
        }

        public void Add(long frame)
        {
            if (Count < Capacity)
            {
                presses[Count++] = frame;
            }
        }

        public bool Has(long frame)
        {
            for (int i = 0; i < Count; i++)
            {
                if (presses[i] == frame)
                {
                    return true;
                }
            }
            return false;
        }

        public void CopyFrom(PressLine other)
        {
            Array.Copy(other.presses, presses, other.Count);
            Count = other.Count;
            End = other.End;
        }
    }
}
