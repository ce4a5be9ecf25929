namespace Valtorin.Autoplay;

/// <summary>
/// Chooses when to jump, by a search over the model: every few frames the player may jump or not, and the value
/// of a state is the best distance reached at the end of the look-ahead, less the danger passed on the way
/// (near misses, corner landings); a death is worth nothing, and an earlier death less than a later one.
/// States that round to the same place, speed and jump budget at the same frame are searched once (a table
/// made once and reused), so the search costs about what the distinct ways through the course cost.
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
    public void Begin(in SimState origin)
    {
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
    public void Plan(in SimState start)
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
        float jumpScore = start.Count <= 1 ? Exact(start, true) : Dead * 2f;
        float waitScore = Exact(start, false);
        // Jumping for nothing costs a little: it spends the jump budget and lifts the camera. A player who has
        // leant on a wall a long while prefers to climb (the look-ahead cannot always see a climb through).
        JumpNow = jumpScore > waitScore + 0.05f - ActionBias;
        BestScore = JumpNow ? jumpScore : waitScore;
    }

    /// <summary>Plays a first move out exactly, then the table's choice at every later moment; returns what
    /// the way gets (as <see cref="Value"/> counts it).</summary>
    private float Exact(SimState s, bool firstJump)
    {
        float gained = s.Risk;
        ulong coins = s.Coins;
        int jumpsUsed = 0;
        bool jump = firstJump;
        while (true)
        {
            int gap = Gap(s.Frame);
            for (int i = 0; i < gap; i++)
            {
                bool j = jump && i == 0 && s.Count <= 1;
                sim.Step(ref s, j);
                Steps++;
                if (j)
                {
                    jumpsUsed++;
                    gained -= PressCost(s);
                }
                if (s.Dead || Beyond(s))
                {
                    break;
                }
            }
            float reward = (gained - s.Risk) + System.Numerics.BitOperations.PopCount(s.Coins & ~coins) * 0.6f;
            if (s.Dead)
            {
                return (s.Stuck ? Dead * 0.6f : Dead) + s.Frame * 1000f;
            }
            if (Beyond(s))
            {
                return reward + s.X - originX + (Horizon - s.Frame) * view.FrameTime * 2.2f;
            }
            if (s.Frame >= Horizon)
            {
                return reward + End(s);
            }
            jump = s.Count <= 1 && jumpsUsed < MaxJumps && TableJump(s, jumpsUsed);
        }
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
            return s.X - originX + (Horizon - s.Frame) * view.FrameTime * 2.2f;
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
        return (risk - s.Risk) + (s.Dead ? Dead + s.Frame * 1000f : s.Frame >= Horizon ? End(s) : s.X - originX);
    }

    /// <summary>A state at the end of the look-ahead: its distance, unless it is falling with nothing below.</summary>
    private float End(in SimState s)
    {
        float v = s.X - originX;
        if (s.Rope < 0 && !(s.AtWall && WallGoesOn(s)) && !FloorBelow(s.X, s.Y))
        {
            v += Falling;
        }
        if (s.AtWall || s.Rope >= 0 || (s.Walk && s.Vy > -0.2f && s.Vy < 0.2f))
        {
            // Height won on a wall or a stone is worth something too: climbing a wall makes no way to the
            // right, and without this the search would rather stop short of it than be seen half-way up.
            v += ClimbCredit * MathF.Max(0f, s.Y - originY);
        }
        return v;
    }

    /// <summary>True when the wall the player leans on reaches well below its feet: there is time to climb it.</summary>
    private bool WallGoesOn(in SimState s)
    {
        float feet = s.Y - PlayerSim.Bottom;
        for (int b = 0; b < view.BoxCount; b++)
        {
            if (view.BoxIsWall[b] && view.BoxMinX[b] >= s.X && view.BoxMinX[b] < s.X + PlayerSim.HalfWidth + 0.05f
                && view.BoxMaxY[b] > feet && view.BoxMinY[b] < feet - 0.6f)
            {
                return true;
            }
        }
        return false;
    }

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
}
