namespace Valtorin.Autoplay;

/// <summary>The player and the camera as the bot's model sees them after one frame. A plain value: the search
/// copies it to branch.</summary>
internal struct SimState
{
    public float X, Y, Vx, Vy, GravityScale;
    /// <summary>Where the player was a step earlier: a contact can begin only with what was near it then.</summary>
    public float PrevX, PrevY;
    public float CamX, CamY, CamVy;
    public int Count;
    public bool Walk;
    public bool Dead;
    /// <summary>Hanging on a rope but put down on a stone: the real player would hang frozen in the air.</summary>
    public bool Stuck;
    /// <summary>The rope hung on, or −1.</summary>
    public int Rope;
    /// <summary>The rope jumped off last and the last frame its collider stays off.</summary>
    public int OffRope, OffUntil;
    /// <summary>Frames of the last two jumps. Each jump puts the rope last left back one second later, so a rope
    /// left soon after another jump takes the player again early.</summary>
    public int Jump1, Jump2;
    /// <summary>Frames from now: the state is the one after that frame's per-frame step.</summary>
    public int Frame;
    /// <summary>Boxes touched at the last physics step (for telling a new contact from one that goes on).</summary>
    public int Touch0, Touch1, Touch2, Touch3;
    public int TouchCount;
    /// <summary>Pressed against the left face of a wall at the last physics step.</summary>
    public bool AtWall;
    /// <summary>Set by the step: something new to hold on to began (a stone, a rope, a wall).</summary>
    public bool Settled;
    /// <summary>Closeness to danger met so far (hazards passed near, stone corners landed on).</summary>
    public float Risk;
    public ulong Coins;

    public readonly bool Touched(int box) =>
        (TouchCount > 0 && Touch0 == box) || (TouchCount > 1 && Touch1 == box) || (TouchCount > 2 && Touch2 == box) || (TouchCount > 3 && Touch3 == box);
}
