using System.Numerics;

namespace Valtorin.Autoplay;

/// <summary>
/// The bot's model of one frame of the player: the physics step (gravity, then the contacts that touched at its
/// start, then the move), the contact reactions one step late, the camera, the walk and the jump, in the game's
/// order. It mirrors the player controller and the camera closely enough to plan jumps a few seconds ahead;
/// the bot plans again from the real state often, so small drift does not add up.
/// </summary>
internal sealed class PlayerSim
{
    /// <summary>The player's collider: 0.6 wide, from 0.4 below its centre to 0.3 above, feet 0.44 wide.</summary>
    public const float HalfWidth = 0.3f;
    public const float FeetHalfWidth = 0.22f;
    /// <summary>The bevel of the feet: from the foot's edge, 0.08 out to the full width and 0.12 up.</summary>
    private const float BevelHeight = 0.12f;
    private const float BevelSlope = 1.5f;
    public const float Bottom = 0.4f;
    public const float Top = 0.3f;
    private const float Skin = 0.01f;
    private const float RestDepth = 0.005f;
    private const float WalkStep = 0.04f;
    private const float CornerNear = 0.12f;
    private const float PairMargin = 0.1f;
    private const float EdgeNear = 0.2f;

    private readonly CourseView view;

    public PlayerSim(CourseView view)
    {
        this.view = view;
    }

    public float Gravity = -6f;
    public float JumpX = 1.9f;
    public float JumpY = 3.3f;
    public float JumpGravityScale = 0.8f;
    /// <summary>How high one jump lifts the player, and how long it rises.</summary>
    public float JumpRise => JumpY * JumpY / (2f * -Gravity * JumpGravityScale);

    public float JumpRiseTime => JumpY / (-Gravity * JumpGravityScale);

    /// <summary>How close a hazard may come before the plan counts it as a hit.</summary>
    public float HazardMargin = 0.1f;
    /// <summary>Closeness to a hazard, beyond the margin, that still costs risk.</summary>
    public float HazardNear = 0.35f;
    public float KillLineBelowCamera = 5.5f;
    public float FallDeathY = -7f;

    /// <summary>One frame: the physics step, its contact reactions, then the camera, the walk and the jump.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void Step(ref SimState s, bool jump)
    {
        s.Settled = false;
        if (s.Dead)
        {
            s.Frame++;
            return;
        }
        int j = s.Frame;
        float dt = view.FrameTime;
        if (s.Rope >= 0)
        {
            // Hanging: the player goes where the rope's turn in this frame's step puts it.
            Vector2 p = view.RopePoint(s.Rope, view.RopeHang[s.Rope], j + 1);
            s.PrevX = s.X;
            s.PrevY = s.Y;
            s.X = p.X;
            s.Y = p.Y;
            s.Vx = s.Vy = 0f;
            if (TouchesAnyStone(s.X, s.Y))
            {
                s.Stuck = true;
                s.Dead = true;
            }
        }
        else
        {
            PhysicsStep(ref s, j, dt);
        }
        if (!s.Dead)
        {
            HazardsAndCoins(ref s, j);
        }
        if (!s.Dead && s.Y - Bottom < s.CamY - KillLineBelowCamera)
        {
            s.Dead = true;
        }
        // The per-frame step: the camera first (it was made before the player), then the walk, then the jump.
        Camera(ref s, dt);
        if (s.Walk)
        {
            s.X += WalkStep;
        }
        if (s.Y < FallDeathY)
        {
            s.Dead = true;
        }
        if (jump && !s.Dead && s.Count <= 1)
        {
            s.Count++;
            s.Walk = false;
            int u = j + 1;
            if (s.Rope >= 0)
            {
                // Off for a second, or until an earlier jump's second is up, whichever comes first.
                int until = u + 60;
                if (s.Jump1 + 60 >= u)
                {
                    until = Math.Min(until, s.Jump1 + 60);
                }
                if (s.Jump2 + 60 >= u)
                {
                    until = Math.Min(until, s.Jump2 + 60);
                }
                s.OffRope = s.Rope;
                s.OffUntil = until;
                s.Rope = -1;
            }
            s.Jump2 = s.Jump1;
            s.Jump1 = u;
            s.GravityScale = JumpGravityScale;
            s.Vx = JumpX;
            s.Vy = JumpY;
        }
        s.Frame = j + 1;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void PhysicsStep(ref SimState s, int j, float dt)
    {
        // Contacts are those touching at the start of the step (after the walk moved the player).
        int n = 0;
        int t0 = -1, t1 = -1, t2 = -1, t3 = -1;
        float x = s.X, y = s.Y;
        float vx = s.Vx, vy = s.Vy + Gravity * s.GravityScale * dt;
        bool landed = false, wall = false, atWall = false;
        float fallTol = MathF.Max(0.06f, -s.Vy * dt + 0.02f);
        float riseTol = MathF.Max(0.06f, s.Vy * dt + 0.02f);
        // Boxes come from the column of the player's centre, which lists every box reaching within half a unit of
        // it: more than the player's half width and a step's move.
        int column = view.ColumnOf(x);
        int first = column >= 0 ? view.ColumnStart(column) : 0;
        int last = column >= 0 ? first + view.ColumnCount[column] : view.BoxCount;
        for (int e = first; e < last; e++)
        {
            int b = column >= 0 ? view.ColumnBoxes[e] : e;
            float bx0 = view.BoxMinX[b], bx1 = view.BoxMaxX[b], by0 = view.BoxMinY[b], by1 = view.BoxMaxY[b];
            if (bx0 > x + HalfWidth + Skin || bx1 < x - HalfWidth - Skin || by0 > y + Top + Skin || by1 < y - Bottom - Skin)
            {
                // Passing close by a corner: the real outline may catch it where the model does not.
                float gx = MathF.Max(bx0 - x - HalfWidth, x - HalfWidth - bx1);
                float gy = MathF.Max(by0 - y - Top, y - Bottom - by1);
                if (gx < CornerNear && gy < CornerNear)
                {
                    s.Risk += (CornerNear - MathF.Max(gx, gy)) * 1.5f;
                }
                continue;
            }
            if (!s.Touched(b) && (bx0 > s.PrevX + HalfWidth + PairMargin || bx1 < s.PrevX - HalfWidth - PairMargin
                || by0 > s.PrevY + Top + PairMargin || by1 < s.PrevY - Bottom - PairMargin))
            {
                // The physics pairs shapes by boxes a little larger than they are, one step behind: a stone met at
                // speed is only felt a step later, after the player has sunk into it.
                continue;
            }
            if (by1 < y - Bottom + BevelHeight)
            {
                // The box's top corner is beside the player's bevelled feet: it touches only if it reaches the bevel.
                float edge = bx1 <= x ? x - bx1 : bx0 >= x ? bx0 - x : 0f;
                if (edge > FeetHalfWidth && by1 < y - Bottom + (edge - FeetHalfWidth) * BevelSlope - Skin)
                {
                    continue;
                }
            }
            float mu = view.BoxMu[b];
            bool isWall = view.BoxIsWall[b];
            float feetOverlap = MathF.Min(x + FeetHalfWidth, bx1) - MathF.Max(x - FeetHalfWidth, bx0);
            float bottomY = y - Bottom;
            bool leaving = false;
            if (bottomY >= by1 - fallTol && feetOverlap > 0f)
            {
                // Standing on it, or coming down onto it. A jump made just as the feet reach a stone may or may
                // not count as a landing in the game; the model takes it as not, so no plan rests on the extra jump.
                leaving = s.Vy > 0.1f;
                if (vy < 0f)
                {
                    Stop(ref vy, ref vx, mu);
                }
                if (!s.Touched(b) && vy <= 0f && feetOverlap < EdgeNear)
                {
                    // Coming down on the very edge of a stone: the bevelled feet may slide off it.
                    s.Risk += (EdgeNear - feetOverlap) * 10f;
                }
                float rest = by1 + Bottom - RestDepth;
                if (y < rest)
                {
                    y = rest;
                }
            }
            else if (y + Top <= by0 + riseTol && MathF.Min(x + HalfWidth, bx1) - MathF.Max(x - HalfWidth, bx0) > 0f)
            {
                // Head against its underside: the real body may catch the edge instead, so the plan avoids it.
                if (!s.Touched(b))
                {
                    s.Risk += 0.5f;
                }
                if (vy > 0f)
                {
                    Stop(ref vy, ref vx, mu);
                }
                float limit = by0 - Top;
                if (y > limit)
                {
                    y = limit;
                }
            }
            else if (x < (bx0 + bx1) * 0.5f)
            {
                atWall |= isWall;
                if (!isWall && !s.Touched(b))
                {
                    // Against a stone's side: it catches the player, but what the outline does then is hard to say.
                    s.Risk += 0.5f;
                }
                if (vx > 0f)
                {
                    Stop(ref vx, ref vy, mu);
                }
                float limit = bx0 - SideReach(by1, y);
                if (x > limit)
                {
                    x = limit;
                }
            }
            else
            {
                if (vx < 0f)
                {
                    Stop(ref vx, ref vy, mu);
                }
                float limit = bx1 + SideReach(by1, y);
                if (x < limit)
                {
                    x = limit;
                }
            }
            if (isWall)
            {
                // The first touch is a contact begun, which a wall does nothing with; from the next step on it is a
                // contact that persists, which stops the walk and gives the jumps back.
                if (s.Touched(b))
                {
                    wall = true;
                }
                else
                {
                    s.Settled = true;
                }
            }
            else if (!s.Touched(b) && !leaving)
            {
                landed = true;
            }
            switch (n)
            {
                case 0: t0 = b; break;
                case 1: t1 = b; break;
                case 2: t2 = b; break;
                case 3: t3 = b; break;
            }
            n++;
        }
        // Ropes: a touch catches the player (the reaction comes after the step, at the rope's place then).
        int grab = -1;
        for (int r = 0; r < view.RopeCount; r++)
        {
            if (!view.RopeEnabled[r] || (r == s.OffRope && j + 1 <= s.OffUntil))
            {
                continue;
            }
            if (TouchesRope(r, s.X, s.Y, j))
            {
                grab = r;
                break;
            }
        }
        s.PrevX = s.X;
        s.PrevY = s.Y;
        s.X = x + vx * dt;
        s.Y = y + vy * dt;
        s.Vx = vx;
        s.Vy = vy;
        s.Touch0 = t0;
        s.Touch1 = t1;
        s.Touch2 = t2;
        s.Touch3 = t3;
        s.TouchCount = n > 4 ? 4 : n;
        s.AtWall = atWall;
        if (landed)
        {
            s.Walk = true;
            s.Count = 0;
            s.Settled = true;
        }
        if (grab >= 0)
        {
            s.Rope = grab;
            s.Walk = false;
            s.Count = 0;
            s.Settled = true;
            Vector2 p = view.RopePoint(grab, view.RopeHang[grab], j + 1);
            s.X = p.X;
            s.Y = p.Y;
            s.Vx = s.Vy = 0f;
        }
        if (wall)
        {
            s.Walk = false;
            s.Count = 0;
        }
    }

    /// <summary>How far from its centre the player's outline reaches sideways at the height of a box's top
    /// <paramref name="top"/>: the full half width, or less where that top is beside the bevelled feet. A player whose
    /// feet have just passed the end of the stone it walked on is held by that corner only at the bevel, which lets it
    /// slide off where it is: pushing it out to the full half width would carry it two walking steps on.</summary>
    private static float SideReach(float top, float y)
    {
        float above = top - (y - Bottom);
        return above < BevelHeight ? FeetHalfWidth + MathF.Max(0f, above) / BevelSlope : HalfWidth;
    }

    /// <summary>A surface takes the speed into it, and its friction takes as much times mu off the speed along it.</summary>
    private static void Stop(ref float into, ref float along, float mu)
    {
        float impulse = MathF.Abs(into);
        into = 0f;
        along = Toward0(along, mu * impulse);
    }

    private static float Toward0(float v, float amount) => v > 0f ? MathF.Max(0f, v - amount) : MathF.Min(0f, v + amount);

    private bool TouchesAnyStone(float x, float y)
    {
        for (int b = 0; b < view.BoxCount; b++)
        {
            if (!view.BoxIsWall[b] && view.BoxMinX[b] < x + HalfWidth && view.BoxMaxX[b] > x - HalfWidth
                && view.BoxMinY[b] < y + Top && view.BoxMaxY[b] > y - Bottom)
            {
                return true;
            }
        }
        return false;
    }

    private bool TouchesRope(int r, float x, float y, int frame)
    {
        if (MathF.Abs(view.RopePivotX[r] - x) > 3.6f || view.RopePivotY[r] < y - 1f || view.RopePivotY[r] > y + 3.8f)
        {
            return false;
        }
        Vector2 a = view.RopePoint(r, view.RopeTop[r], frame);
        Vector2 b = view.RopePoint(r, view.RopeBottom[r], frame);
        // The rope's grab collider is a turned rectangle and the player's a box: they touch when no axis of
        // either separates them.
        Vector2 c = (a + b) * 0.5f;
        Vector2 along = b - a;
        float length = along.Length();
        if (length < 1e-5f)
        {
            return false;
        }
        Vector2 u = along / length;
        var v = new Vector2(-u.Y, u.X);
        float hl = length * 0.5f, hw = view.RopeHalfWidth[r];
        const float bx = HalfWidth, by = (Top + Bottom) * 0.5f;
        Vector2 d = c - new Vector2(x, y + (Top - Bottom) * 0.5f);
        float ux = MathF.Abs(u.X), uy = MathF.Abs(u.Y);
        // The box's axes.
        // A grazing touch may or may not take hold in the game; the model counts only a clear one.
        const float grip = -0.01f;
        if (MathF.Abs(d.X) > hl * ux + hw * uy + bx + grip || MathF.Abs(d.Y) > hl * uy + hw * ux + by + grip)
        {
            return false;
        }
        // The rope's axes.
        if (MathF.Abs(Vector2.Dot(d, u)) > hl + bx * ux + by * uy + grip || MathF.Abs(Vector2.Dot(d, v)) > hw + bx * uy + by * ux + grip)
        {
            return false;
        }
        return true;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void HazardsAndCoins(ref SimState s, int j)
    {
        float cx = s.X, cy = s.Y + (Top - Bottom) * 0.5f;
        const float hw = HalfWidth, hh = (Top + Bottom) * 0.5f;
        for (int h = 0; h < view.HazardCount; h++)
        {
            int i = CourseView.At(h, j);
            float dx = MathF.Abs(view.HazardX[i] - cx), dy = MathF.Abs(view.HazardY[i] - cy);
            if (dx > 1.6f || dy > 1.6f)
            {
                continue;
            }
            float r = view.HazardRadius[h];
            float gap;
            if (r > 0f)
            {
                float ex = MathF.Max(0f, dx - hw), ey = MathF.Max(0f, dy - hh);
                gap = MathF.Sqrt(ex * ex + ey * ey) - r;
            }
            else
            {
                gap = MathF.Max(dx - hw - view.HazardHalfW[h], dy - hh - view.HazardHalfH[h]);
            }
            if (gap < HazardMargin)
            {
                s.Dead = true;
                return;
            }
            if (gap < HazardNear)
            {
                s.Risk += (HazardNear - gap) * 1.5f;
            }
        }
        for (int c = 0; c < view.CoinCount; c++)
        {
            if (MathF.Abs(view.CoinX[c] - cx) > 0.6f)
            {
                continue;
            }
            ulong bit = 1UL << c;
            if ((s.Coins & bit) != 0)
            {
                continue;
            }
            float dx = MathF.Max(0f, MathF.Abs(view.CoinX[c] - cx) - hw), dy = MathF.Max(0f, MathF.Abs(view.CoinY[c] - cy) - hh);
            if (dx * dx + dy * dy < view.CoinRadius[c] * view.CoinRadius[c])
            {
                s.Coins |= bit;
            }
        }
    }

    private static void Camera(ref SimState s, float dt)
    {
        if (s.Y > s.CamY + 3f)
        {
            s.CamY = GameMath.SmoothDamp(s.CamY, s.Y - 0.1f, ref s.CamVy, 1f, dt);
        }
        if (s.X > s.CamX)
        {
            s.CamX = s.X;
        }
        if (s.Rope >= 0 && s.Y <= s.CamY - 2f)
        {
            s.CamY = GameMath.SmoothDamp(s.CamY, s.Y, ref s.CamVy, 1f, dt);
        }
    }
}
