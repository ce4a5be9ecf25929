/*
 * Takes a snapshot of the scene near the player and works out in advance where its ropes and
 * hazards will be, so that the bot's model can test a future frame by reading arrays. Build
 * empties the counts, sorts the active scene objects by name or component, and hands each to an
 * Add method, which filters it and claims a slot in parallel arrays. For a moving hazard a Fill
 * method then replays the mover's step on local copies and writes one row of positions, leaving
 * the scene untouched. IndexBoxes runs last, once the boxes are known. PlayerFriction has to be
 * set before Build, and slot numbers hold only until the next Build.
 */
using System.Numerics;
using Valtorin.Engine.Core;
using Valtorin.Engine.Physics;

namespace Valtorin.Autoplay;

/// <summary>
/// What the bot knows of the course at one moment: the boxes it can stand on or lean on, the ropes with their
/// swing, the hazards and coins, and where each moving part will be in the coming frames. Rebuilt from the scene
/// before each plan, into arrays made once, so a rebuild does not allocate.
/// <para>Frame index j of the tables is "after the per-frame step of the frame j frames from now": index 0 is
/// where things are now, and it is what the next physics step sees.</para>
/// </summary>
internal sealed class CourseView
{
    /// <summary>
    /// At 60 frames a second the tables reach 4 seconds ahead. Autoplayer keeps using a view until
    /// it is about 60 frames old, so a plan made late in its life still has some 180 frames to look
    /// into.
    /// </summary>
    public const int Frames = 240;
    /// <summary>
    /// These limits size the arrays once. An Add method that finds its arrays full returns without
    /// a word, so what gets in is decided by scene order, not by distance from the player.
    /// </summary>
    public const int MaxBoxes = 256;
    public const int MaxRopes = 32;
    public const int MaxHazards = 128;
    public const int MaxCoins = 64;

    /// <summary>
    /// One row holds frame 0 and the 240 after it, 241 entries, so row k starts at k * 241.
    /// </summary>
    private const int Stride = Frames + 1;

    /// <summary>
    /// Only slots below the count belong to the present view; those above it still hold values from
    /// earlier builds.
    /// </summary>
    public int BoxCount;
    public readonly float[] BoxMinX = new float[MaxBoxes];
    public readonly float[] BoxMinY = new float[MaxBoxes];
    public readonly float[] BoxMaxX = new float[MaxBoxes];
    public readonly float[] BoxMaxY = new float[MaxBoxes];
    public readonly bool[] BoxIsWall = new bool[MaxBoxes];
    public readonly float[] BoxFriction = new float[MaxBoxes];
    /// <summary>The friction of a contact between the player and the box (the square root of both sides' product).</summary>
    public readonly float[] BoxMu = new float[MaxBoxes];

    /// <summary>The player's collider friction, which the contacts mix with the boxes'.</summary>
    public float PlayerFriction = 0.2f;

    public int RopeCount;
    /// <summary>
    /// Kept so that IndexOfRope can match a scene object by identity.
    /// </summary>
    public readonly SceneObject?[] RopeObject = new SceneObject?[MaxRopes];
    /// <summary>
    /// The state of the rope's collider at build time. BotState sets it back to true for a rope the
    /// player has just let go, and tracks the frame of its return in the state instead.
    /// </summary>
    public readonly bool[] RopeEnabled = new bool[MaxRopes];
    public readonly bool[] RopeBig = new bool[MaxRopes];
    public readonly float[] RopePivotX = new float[MaxRopes];
    public readonly float[] RopePivotY = new float[MaxRopes];
    /// <summary>The rope's grab segment and the hang point, in the pivot's unturned frame.</summary>
    public readonly Vector2[] RopeTop = new Vector2[MaxRopes];
    public readonly Vector2[] RopeBottom = new Vector2[MaxRopes];
    public readonly float[] RopeHalfWidth = new float[MaxRopes];
    public readonly Vector2[] RopeHang = new Vector2[MaxRopes];
    /// <summary>
    /// The pivot's turn is stored as cosine and sine, so placing a rope point costs no trigonometry
    /// during the search.
    /// </summary>
    public readonly float[] RopeCos = new float[MaxRopes * Stride];
    public readonly float[] RopeSin = new float[MaxRopes * Stride];

    public int HazardCount;
    /// <summary>Radius of a round hazard, or 0 for a box with the half sizes below.</summary>
    public readonly float[] HazardRadius = new float[MaxHazards];
    public readonly float[] HazardHalfW = new float[MaxHazards];
    public readonly float[] HazardHalfH = new float[MaxHazards];
    /// <summary>
    /// World position of the collider's centre per frame, in rows read through At.
    /// </summary>
    public readonly float[] HazardX = new float[MaxHazards * Stride];
    public readonly float[] HazardY = new float[MaxHazards * Stride];

    public int CoinCount;
    /// <summary>
    /// Coins have one position and no row: they are taken as standing still.
    /// </summary>
    public readonly float[] CoinX = new float[MaxCoins];
    public readonly float[] CoinY = new float[MaxCoins];
    public readonly float[] CoinRadius = new float[MaxCoins];

    /// <summary>Right edge of the newest block: beyond it the course is not known yet.</summary>
    public float FrontierX;

    public float FrameTime = 1f / 60f;

    /// <summary>Boxes by one-unit column of x, for the model's contact tests: column c lists the boxes that
    /// reach into x from <see cref="ColumnOrigin"/> + c to one unit more (a box may be in several columns).</summary>
    public const int Columns = 48;
    /// <summary>
    /// Each column owns a fixed run of 24 entries in ColumnBoxes; a full column takes no further
    /// box.
    /// </summary>
    private const int PerColumn = 24;
    public float ColumnOrigin;
    public readonly int[] ColumnCount = new int[Columns];
    public readonly int[] ColumnBoxes = new int[Columns * PerColumn];

    /// <summary>
    /// Limits of x that the Add methods filter by; the starting values let everything through.
    /// </summary>
    private float rangeMinX = float.MinValue;
    private float rangeMaxX = float.MaxValue;

    /// <summary>Hazards that move are kept when they are within this much more of the range.</summary>
    private const float MoverReach = 6f;

    /// <summary>
    /// Frames outside the table are clamped, so a look past the end gets the last known place
    /// instead of the next object's row. At(2, 5) is 2 * 241 + 5 = 487, and At(2, 300) is 482 + 240
    /// = 722.
    /// </summary>
    public static int At(int index, int frame) => index * Stride + (frame < 0 ? 0 : frame > Frames ? Frames : frame);

    /// <summary>Reads the course from the scene: every active stone, wall, rope, hazard and armed coin near
    /// <paramref name="nearX"/> (from 3 behind to 13 ahead: as far as the player can get in the look-ahead).</summary>
    public void Build(Scene scene, ObstaclesControl? spawner, float nearX = float.NaN)
    {
        // NaN, the default, means no range: the whole scene is read.
        if (float.IsNaN(nearX))
        {
            rangeMinX = float.MinValue;
            rangeMaxX = float.MaxValue;
        }
        else
        {
            // For a player at 20 the range is 17 to 33.
            rangeMinX = nearX - 3f;
            rangeMaxX = nearX + 13f;
        }
        BoxCount = RopeCount = HazardCount = CoinCount = 0;
        // Read before any object is added, because the Fill methods step their movers by it.
        FrameTime = scene.Time.FrameDuration;
        IReadOnlyList<SceneObject> objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            SceneObject o = objects[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy)
            {
                continue;
            }
            string name = o.Name;
            // The first match wins. Stones need the exact name, while the other kinds match on a
            // part of it, case included, so a name holding both "Wall" and "Enemy" is a wall.
            if (name is "Stone1" or "Stone2" or "Stone3")
            {
                AddBox(o, wall: false);
            }
            else if (name.Contains("Wall", StringComparison.Ordinal))
            {
                AddBox(o, wall: true);
            }
            else if (name.Contains("BigRope", StringComparison.Ordinal) || name.Contains("SmallRope", StringComparison.Ordinal))
            {
                AddRope(o, name.Contains("BigRope", StringComparison.Ordinal));
            }
            else if (name.Contains("Enemy", StringComparison.Ordinal))
            {
                AddHazard(o);
            }
            else if (o.GetComponent<Coin>() is Coin coin)
            {
                // Coins are known by their component, not their name, and are looked for only when
                // no name test matched.
                AddCoin(o, coin);
            }
        }
        // The columns start 5 units before the range does, leaving room for boxes that stick out
        // of it. With the player at 20 they cover 12 to 60 and the range 17 to 33. Without a range
        // they start at 0.
        IndexBoxes(float.IsNaN(nearX) ? 0f : nearX - 8f);
        // With no spawner or no active block there is no edge to the known course.
        FrontierX = float.MaxValue;
        if (spawner != null && spawner.blocksActive.Count > 0)
        {
            FrontierX = spawner.lastBlockX + spawner.blockWidth * 0.5f;
        }
    }

    private void IndexBoxes(float origin)
    {
        // Rounded down, so that column borders fall on whole numbers of x.
        ColumnOrigin = MathF.Floor(origin);
        Array.Clear(ColumnCount);
        for (int b = 0; b < BoxCount; b++)
        {
            // The half unit added on both sides lets a body up to one unit wide find its boxes by
            // looking only in the column of its centre. With the origin at 0, a box from 3.2 to
            // 4.4 goes into columns 2, 3 and 4. A box wholly outside the columns gives c0 > c1,
            // and the loop does not run.
            int c0 = Math.Max(0, (int)MathF.Floor(BoxMinX[b] - ColumnOrigin - 0.5f));
            int c1 = Math.Min(Columns - 1, (int)MathF.Floor(BoxMaxX[b] - ColumnOrigin + 0.5f));
            for (int c = c0; c <= c1; c++)
            {
                if (ColumnCount[c] < PerColumn)
                {
                    ColumnBoxes[c * PerColumn + ColumnCount[c]++] = b;
                }
            }
        }
    }

    /// <summary>The column of x, or −1 outside the indexed range (then every box must be tried).</summary>
    public int ColumnOf(float x)
    {
        // Floor, not a plain cast, because a cast would turn −0.1 into column 0. With the origin
        // at 12, x = 15.7 is column 3 and x = 11.9 gives −1.
        int c = (int)MathF.Floor(x - ColumnOrigin);
        return c >= 0 && c < Columns ? c : -1;
    }

    /// <summary>
    /// First entry of a column in ColumnBoxes; ColumnCount tells how many follow. Column 3 starts
    /// at 72. The −1 from ColumnOf must be handled before calling this.
    /// </summary>
    public int ColumnStart(int column) => column * PerColumn;

    /// <summary>
    /// Stores a solid box as edges in world space. Triggers are left out, since nothing can stand
    /// or lean on them. The half sizes use the scale alone, so the stored box is upright whatever
    /// the object's turn, and it has no row of future places.
    /// </summary>
    private void AddBox(SceneObject o, bool wall)
    {
        BoxCollider? box = o.GetComponent<BoxCollider>();
        if (box == null || !box.IsActiveAndEnabled || box.IsTrigger || BoxCount >= MaxBoxes)
        {
            return;
        }
        Vector3 s = o.Transform.LossyScale;
        Vector3 c = o.Transform.TransformPoint(new Vector3(box.Offset, 0f));
        // The absolute value keeps a mirrored object's size positive: size 2 at scale −1.5 gives a
        // half width of 1.5.
        float hw = MathF.Abs(box.Size.X * s.X) * 0.5f;
        float hh = MathF.Abs(box.Size.Y * s.Y) * 0.5f;
        // The edges are tested, not the centre, so a long stone that only reaches into the range
        // is kept. The slot is claimed after this test.
        if (c.X + hw < rangeMinX || c.X - hw > rangeMaxX)
        {
            return;
        }
        int k = BoxCount++;
        BoxMinX[k] = c.X - hw;
        BoxMaxX[k] = c.X + hw;
        BoxMinY[k] = c.Y - hh;
        BoxMaxY[k] = c.Y + hh;
        BoxIsWall[k] = wall;
        BoxFriction[k] = box.Friction;
        // Worked out here with the PlayerFriction of the moment, which is why it must be set
        // before Build. A box of 0.8 against a player of 0.2 gives √0.16 = 0.4.
        BoxMu[k] = MathF.Sqrt(box.Friction * PlayerFriction);
    }

    /// <summary>
    /// Stores a rope that hangs from a parent pivot. A disabled collider does not rule it out,
    /// unlike with boxes: a rope just let go has to stay findable, with RopeEnabled telling the
    /// difference.
    /// </summary>
    private void AddRope(SceneObject o, bool big)
    {
        PolygonCollider? poly = o.GetComponent<PolygonCollider>();
        Transform? pivotT = o.Transform.Parent;
        MovePendulum? pendulum = pivotT?.SceneObject.GetComponent<MovePendulum>();
        if (poly == null || pivotT == null || RopeCount >= MaxRopes || poly.Points.Count < 3)
        {
            return;
        }
        Vector3 pivotAt = pivotT.Position;
        // The pivot is tested with 3.5 units to spare, since the rope can swing into the range
        // from outside it.
        if (pivotAt.X + 3.5f < rangeMinX || pivotAt.X - 3.5f > rangeMaxX)
        {
            return;
        }
        int k = RopeCount++;
        RopeObject[k] = o;
        RopeEnabled[k] = poly.Enabled;
        RopeBig[k] = big;
        Vector3 pivot = pivotT.Position;
        RopePivotX[k] = pivot.X;
        RopePivotY[k] = pivot.Y;
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        List<Vector2> pts = poly.Points;
        for (int i = 0; i < pts.Count; i++)
        {
            Vector2 p = pts[i] + poly.Offset;
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
        }
        // Only the rope's position under the pivot is added to the collider's points, so the
        // arithmetic counts on a rope that is neither turned nor scaled there. Points from x −0.1
        // to 0.3 and y −2 to 0 at local (0, −1) give a top of (0.1, −1), a bottom of (0.1, −3) and
        // a half width of 0.2.
        var local = new Vector2(o.Transform.LocalPosition.X, o.Transform.LocalPosition.Y);
        float cx = (minX + maxX) * 0.5f;
        RopeTop[k] = local + new Vector2(cx, maxY);
        RopeBottom[k] = local + new Vector2(cx, minY);
        RopeHalfWidth[k] = (maxX - minX) * 0.5f;
        RopeHang[k] = local + (big ? new Vector2(0f, -0.834f) : Vector2.Zero);
        int row = k * Stride;
        // A rope without a pendulum gets the same turn in its whole row, so readers need no
        // special case.
        if (pendulum == null)
        {
            float a = TurnOf(pivotT.Rotation);
            for (int j = 0; j <= Frames; j++)
            {
                RopeCos[row + j] = MathF.Cos(a);
                RopeSin[row + j] = MathF.Sin(a);
            }
            return;
        }
        float time = pendulum.startTime;
        for (int j = 0; j <= Frames; j++)
        {
            // Frame 0 is the turn the scene shows now; frame j after it uses the pendulum's clock
            // plus j frame times.
            float a = j == 0 ? TurnOf(pivotT.Rotation) : PendulumTurn(pendulum, time);
            RopeCos[row + j] = MathF.Cos(a);
            RopeSin[row + j] = MathF.Sin(a);
            time += FrameTime;
        }
    }

    private static float PendulumTurn(MovePendulum p, float startTime)
    {
        // The quarter-turn shift starts the swing at its end: a phase of 0 gives t = 1 (qEnd), π/2
        // gives 0.5 and π gives 0 (qStart).
        float t = (MathF.Sin(startTime * p.speed + MathF.PI / 2f) + 1f) * 0.5f;
        return TurnOf(Quaternion.Normalize(Quaternion.Lerp(p.qStart, p.qEnd, t)));
    }

    /// <summary>The turn about z, in radians, of a rotation about z.</summary>
    private static float TurnOf(Quaternion q) => 2f * MathF.Atan2(q.Z, q.W);

    /// <summary>
    /// Reduces an enemy to a circle or an upright box and fills its row. The first active collider
    /// counts, tried as circle, box, then polygon, and triggers are accepted; without a usable one
    /// the object is skipped.
    /// </summary>
    private void AddHazard(SceneObject o)
    {
        if (HazardCount >= MaxHazards)
        {
            return;
        }
        float radius = 0f, hw = 0f, hh = 0f;
        Vector2 offset = Vector2.Zero;
        Vector3 s = o.Transform.LossyScale;
        // A circle stays a circle under uneven scale by taking the larger axis: radius 0.5 at
        // scale (1, −2) becomes 1.
        float scale = MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        if (o.GetComponent<CircleCollider>() is CircleCollider circle && circle.IsActiveAndEnabled)
        {
            radius = circle.Radius * scale;
            offset = circle.Offset;
        }
        else if (o.GetComponent<BoxCollider>() is BoxCollider box && box.IsActiveAndEnabled)
        {
            hw = MathF.Abs(box.Size.X * s.X) * 0.5f;
            hh = MathF.Abs(box.Size.Y * s.Y) * 0.5f;
            offset = box.Offset;
        }
        else if (o.GetComponent<PolygonCollider>() is PolygonCollider poly && poly.IsActiveAndEnabled && poly.Points.Count >= 3)
        {
            float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
            for (int i = 0; i < poly.Points.Count; i++)
            {
                Vector2 p = poly.Points[i];
                minX = MathF.Min(minX, p.X);
                maxX = MathF.Max(maxX, p.X);
                minY = MathF.Min(minY, p.Y);
                maxY = MathF.Max(maxY, p.Y);
            }
            hw = (maxX - minX) * 0.5f * MathF.Abs(s.X);
            hh = (maxY - minY) * 0.5f * MathF.Abs(s.Y);
            // The polygon is replaced by its bounding box, whose middle need not be the object's
            // origin: points from x −1 to 3 give a half width of 2 and a centre 1 to the right,
            // both before scaling.
            offset = poly.Offset + new Vector2((minX + maxX) * 0.5f, (minY + maxY) * 0.5f);
        }
        else
        {
            return;
        }
        Transform t = o.Transform;
        float hx = t.Position.X;
        // The wider range applies to every hazard here, moving or not, and is measured from the
        // object's position. A range of 17 to 33 keeps hazards from 11 to 39.
        if (hx < rangeMinX - MoverReach || hx > rangeMaxX + MoverReach)
        {
            return;
        }
        int k = HazardCount++;
        int row = k * Stride;
        MovePendulum? swing = FindAncestorPendulum(t, out Transform? pivot);
        // The rows hold a centre but no angle, so upright half sizes would be wrong for a box that
        // is turned now or turns later. Half sizes of 0.3 and 0.4 then become a radius of 0.5.
        bool turns = swing != null || o.GetComponent<MoveAroundItSelf>() != null || o.GetComponent<MoveByPath>() != null
            || MathF.Abs(TurnOf(t.Rotation)) > 0.01f;
        if (radius == 0f && turns)
        {
            // A box that turns is taken as the circle around it.
            radius = MathF.Sqrt(hw * hw + hh * hh);
        }
        HazardRadius[k] = radius;
        HazardHalfW[k] = hw;
        HazardHalfH[k] = hh;
        Vector3 centre = t.TransformPoint(new Vector3(offset, 0f));
        // One mover fills the row, the first that matches, and a swinging ancestor comes before
        // the hazard's own movers. A hazard with none of them keeps its present place throughout.
        if (swing != null && pivot != null)
        {
            FillPendulum(row, swing, pivot, centre);
        }
        else if (o.GetComponent<Bird>() is Bird bird && bird.Enabled)
        {
            FillBird(row, bird, t, centre);
        }
        else if (o.GetComponent<MoveX>() is MoveX mx && mx.Enabled)
        {
            FillMoveX(row, mx, t, centre);
        }
        else if (o.GetComponent<MoveY>() is MoveY my && my.Enabled)
        {
            FillMoveY(row, my, t, centre);
        }
        else if (o.GetComponent<MoveByPath>() is MoveByPath path && path.Enabled)
        {
            FillPath(row, path, t, centre);
        }
        else if (o.GetComponent<MoveAroundItSelf>() is MoveAroundItSelf around && around.Enabled && around.moveAround != null)
        {
            FillAround(row, around, t, centre);
        }
        else
        {
            for (int j = 0; j <= Frames; j++)
            {
                HazardX[row + j] = centre.X;
                HazardY[row + j] = centre.Y;
            }
        }
    }

    private static MovePendulum? FindAncestorPendulum(Transform t, out Transform? pivot)
    {
        // Starts at the object itself, so its own pendulum counts, and passes over disabled ones.
        // The pivot returned is the transform that carries the pendulum, and is null exactly when
        // the result is.
        for (Transform? p = t; p != null; p = p.Parent)
        {
            MovePendulum? m = p.SceneObject.GetComponent<MovePendulum>();
            if (m != null && m.Enabled)
            {
                pivot = p;
                return m;
            }
        }
        pivot = null;
        return null;
    }

    private void FillPendulum(int row, MovePendulum m, Transform pivot, Vector3 centre)
    {
        Vector3 p = pivot.Position;
        float a0 = TurnOf(pivot.Rotation);
        float dx = centre.X - p.X, dy = centre.Y - p.Y;
        // The hazard's place in the pivot's unturned frame.
        float c0 = MathF.Cos(-a0), s0 = MathF.Sin(-a0);
        // Turning the offset back by the present angle gives a fixed place that each frame turns
        // forward again. A hazard 2 below a pivot turned by 90° is at (−2, 0) in the unturned
        // frame.
        float lx = dx * c0 - dy * s0, ly = dx * s0 + dy * c0;
        float time = m.startTime;
        for (int j = 0; j <= Frames; j++)
        {
            float a = j == 0 ? a0 : PendulumTurn(m, time);
            float c = MathF.Cos(a), s = MathF.Sin(a);
            HazardX[row + j] = p.X + lx * c - ly * s;
            HazardY[row + j] = p.Y + lx * s + ly * c;
            time += FrameTime;
        }
    }

    /// <summary>
    /// Replays the bird's back-and-forth flight in its parent's space, with position, velocity,
    /// direction and flags copied so that the live bird is not changed.
    /// </summary>
    private void FillBird(int row, Bird b, Transform t, Vector3 centre)
    {
        Vector3 local = t.LocalPosition;
        // From the object's origin to its collider's centre in world space, taken as constant
        // while it moves.
        Vector3 shift = centre - t.Position;
        float x = local.X, v = b.velocity.X;
        XDirection dir = b.currentDirection;
        bool endDir = b.endDir, startDir = b.startDir;
        for (int j = 0; j <= Frames; j++)
        {
            if (j > 0)
            {
                // Arrival at an end only sets a flag, further down; the turn itself happens here
                // on the following frame, before the move.
                if (x >= b.startPosX && x <= b.startPosX + 5f && endDir)
                {
                    dir = XDirection.ToEnd;
                    startDir = false;
                }
                if (x <= b.endPosX && startDir)
                {
                    dir = XDirection.ToStart;
                    endDir = false;
                }
                x = GameMath.SmoothDamp(x, dir == XDirection.ToEnd ? b.endPosX : b.startPosX, ref v, b.smoothTime, FrameTime);
                // A damped move slows down as it nears its target, so arrival is counted Y_OFFSET
                // short of it.
                if (dir == XDirection.ToEnd && x >= b.endPosX - Bird.Y_OFFSET)
                {
                    endDir = false;
                    startDir = true;
                }
                else if (dir == XDirection.ToStart && x <= b.startPosX + Bird.Y_OFFSET)
                {
                    endDir = true;
                    startDir = false;
                }
            }
            // The parent's present pose is used for the whole row, so movement of the parent is
            // not foreseen.
            Vector3 w = ToWorld(t, new Vector3(x, local.Y, local.Z)) + shift;
            HazardX[row + j] = w.X;
            HazardY[row + j] = w.Y;
        }
    }

    /// <summary>
    /// Works like FillBird but moves along both axes, each with its own velocity. The turns are
    /// decided by y alone, with the start as the lower end; x just follows the direction.
    /// </summary>
    private void FillMoveX(int row, MoveX m, Transform t, Vector3 centre)
    {
        Vector3 local = t.LocalPosition;
        Vector3 shift = centre - t.Position;
        float x = local.X, y = local.Y, vx = m.velocity.X, vy = m.velocity.Y;
        XDirection dir = m.currentDirection;
        bool endDir = m.endDir, startDir = m.startDir;
        for (int j = 0; j <= Frames; j++)
        {
            if (j > 0)
            {
                if (y >= m.startPosY && y <= m.startPosY + 5f && endDir)
                {
                    dir = XDirection.ToEnd;
                    startDir = false;
                }
                if (y <= m.endPosY && startDir)
                {
                    dir = XDirection.ToStart;
                    endDir = false;
                }
                // Read after the turn tests, so a change of direction already steers this frame's
                // move.
                bool toEnd = dir == XDirection.ToEnd;
                x = GameMath.SmoothDamp(x, toEnd ? m.endPosX : m.startPosX, ref vx, m.smoothTime, FrameTime);
                y = GameMath.SmoothDamp(y, toEnd ? m.endPosY : m.startPosY, ref vy, m.smoothTime, FrameTime);
                if (toEnd && y >= m.endPosY - MoveX.Y_OFFSET)
                {
                    endDir = false;
                    startDir = true;
                }
                else if (!toEnd && y <= m.startPosY + MoveX.Y_OFFSET)
                {
                    endDir = true;
                    startDir = false;
                }
            }
            Vector3 w = ToWorld(t, new Vector3(x, y, local.Z)) + shift;
            HazardX[row + j] = w.X;
            HazardY[row + j] = w.Y;
        }
    }

    /// <summary>
    /// The same scheme for y only; the local x stays where it is now.
    /// </summary>
    private void FillMoveY(int row, MoveY m, Transform t, Vector3 centre)
    {
        Vector3 local = t.LocalPosition;
        Vector3 shift = centre - t.Position;
        float y = local.Y, v = m.velocity.Y;
        YDirection dir = m.currentDirection;
        bool endDir = m.endDir, startDir = m.startDir;
        for (int j = 0; j <= Frames; j++)
        {
            if (j > 0)
            {
                if (y >= m.startPosY && y <= m.startPosY + 5f && endDir)
                {
                    dir = YDirection.ToEnd;
                    startDir = false;
                }
                if (y <= m.endPosY && startDir)
                {
                    dir = YDirection.ToStart;
                    endDir = false;
                }
                bool toEnd = dir == YDirection.ToEnd;
                y = GameMath.SmoothDamp(y, toEnd ? m.endPosY : m.startPosY, ref v, m.smoothTime, FrameTime);
                if (toEnd && y >= m.endPosY - MoveY.Y_OFFSET)
                {
                    endDir = false;
                    startDir = true;
                }
                else if (!toEnd && y <= m.startPosY + MoveY.Y_OFFSET)
                {
                    endDir = true;
                    startDir = false;
                }
            }
            Vector3 w = ToWorld(t, new Vector3(local.X, y, local.Z)) + shift;
            HazardX[row + j] = w.X;
            HazardY[row + j] = w.Y;
        }
    }

    /// <summary>
    /// Follows the waypoints in world space, unlike the other movers, and takes the points as
    /// standing still.
    /// </summary>
    private void FillPath(int row, MoveByPath m, Transform t, Vector3 centre)
    {
        Vector3 shift = centre - t.Position;
        Vector3 pos = t.Position;
        List<SceneObject> points = m.points1List;
        int last = points.Count - 1;
        int current = m.currentWayPoint;
        PathLoopDirection dir = m.loopDirection;
        // With no target, or one that is not in the list, this is −1 and the row repeats the
        // present place.
        int target = m.targetWayPoint == null ? -1 : points.IndexOf(m.targetWayPoint);
        for (int j = 0; j <= Frames; j++)
        {
            if (j > 0 && last >= 0 && target >= 0)
            {
                if (m.isClosedLoop)
                {
                    if (current <= last)
                    {
                        pos = Travel(pos, points[target].Transform.Position, m.speed);
                        if (SameXY(pos, points[target].Transform.Position))
                        {
                            // A closed loop goes from the last point straight to the first: 0, 1,
                            // 2, 0 with three points.
                            current = current >= last ? 0 : current + 1;
                            target = current;
                        }
                    }
                }
                else
                {
                    // An open path turns round at its ends: 0, 1, 2, 1, 0. The turn is noticed
                    // only on the frame after arrival, when the target is still the end point, so
                    // the hazard stands there for one frame before it heads back.
                    if (current <= last && dir == PathLoopDirection.ToWard)
                    {
                        if (SameXY(pos, points[last].Transform.Position))
                        {
                            dir = PathLoopDirection.BackWard;
                        }
                    }
                    else if (current >= 0 && dir == PathLoopDirection.BackWard)
                    {
                        if (SameXY(pos, points[0].Transform.Position))
                        {
                            dir = PathLoopDirection.ToWard;
                        }
                    }
                    pos = Travel(pos, points[target].Transform.Position, m.speed);
                    if (SameXY(pos, points[target].Transform.Position))
                    {
                        if (dir == PathLoopDirection.BackWard)
                        {
                            if (current > 0)
                            {
                                current--;
                            }
                        }
                        else if (current < last)
                        {
                            current++;
                        }
                        target = current;
                    }
                }
            }
            HazardX[row + j] = pos.X + shift.X;
            HazardY[row + j] = pos.Y + shift.Y;
        }
    }

    /// <summary>
    /// Moves by one frame's distance in x and y, keeping z. Speed 3 at 60 frames a second is 0.05 a
    /// frame. A goal within that distance is returned itself, not approached, so the step never
    /// overshoots.
    /// </summary>
    private Vector3 Travel(Vector3 pos, Vector3 target, float speed)
    {
        var goal = new Vector3(target.X, target.Y, pos.Z);
        Vector3 delta = goal - pos;
        float dist = delta.Length();
        float step = speed * FrameTime;
        return dist <= step || dist == 0f ? goal : pos + delta / dist * step;
    }

    /// <summary>
    /// Exact comparison works because Travel hands back the target's own x and y on arrival.
    /// </summary>
    private static bool SameXY(Vector3 a, Vector3 b) => a.X == b.X && a.Y == b.Y;

    /// <summary>
    /// Circles the hazard round the other object's present position. Only the sign of the axis's z
    /// is used, to choose the direction. The caller has checked that moveAround is set.
    /// </summary>
    private void FillAround(int row, MoveAroundItSelf m, Transform t, Vector3 centre)
    {
        Vector3 c = m.moveAround!.Transform.Position;
        float dx = centre.X - c.X, dy = centre.Y - c.Y;
        float sign = m.axis.Z >= 0f ? 1f : -1f;
        // Radians per frame: an angle of 90 over a time of 1 at 60 frames a second is 1.5° a
        // frame. A time of 0 means no movement and avoids dividing by it.
        float perFrame = m.time == 0f ? 0f : m.angle * FrameTime / m.time * sign * Rotation.Deg2Rad;
        for (int j = 0; j <= Frames; j++)
        {
            float a = perFrame * j;
            float cs = MathF.Cos(a), sn = MathF.Sin(a);
            HazardX[row + j] = c.X + dx * cs - dy * sn;
            HazardY[row + j] = c.Y + dx * sn + dy * cs;
        }
    }

    private static Vector3 ToWorld(Transform t, Vector3 local) =>
        t.Parent == null ? local : t.Parent.TransformPoint(local);

    /// <summary>
    /// A coin whose collider is off or missing is not listed, so the search sees only those that
    /// can still be touched.
    /// </summary>
    private void AddCoin(SceneObject o, Coin coin)
    {
        CircleCollider? c = o.GetComponent<CircleCollider>();
        if (c == null || !c.IsActiveAndEnabled || CoinCount >= MaxCoins)
        {
            return;
        }
        Vector3 p = o.Transform.TransformPoint(new Vector3(c.Offset, 0f));
        if (p.X < rangeMinX || p.X > rangeMaxX)
        {
            return;
        }
        int k = CoinCount++;
        CoinX[k] = p.X;
        CoinY[k] = p.Y;
        CoinRadius[k] = c.Radius;
    }

    /// <summary>World position of a point given in a rope's pivot frame, at table frame j.</summary>
    public Vector2 RopePoint(int rope, Vector2 local, int frame)
    {
        // Turns the point by the stored angle and adds the pivot, which is taken as fixed. At
        // clamps the frame, so later ones give the rope's last known place.
        int i = At(rope, frame);
        float c = RopeCos[i], s = RopeSin[i];
        return new Vector2(RopePivotX[rope] + local.X * c - local.Y * s, RopePivotY[rope] + local.X * s + local.Y * c);
    }

    /// <summary>
    /// Gives −1 for a rope this build left out, which BotState stores as being on no rope. Only the
    /// counted slots are searched, as later ones may still name ropes of an earlier view.
    /// </summary>
    public int IndexOfRope(SceneObject o)
    {
        for (int i = 0; i < RopeCount; i++)
        {
            if (RopeObject[i] == o)
            {
                return i;
            }
        }
        return -1;
    }
}
