using System.Globalization;
using System.Numerics;
using Valtorin.Engine.Core;
using Valtorin.Engine.Physics;
using Valtorin.Scenes;

namespace Valtorin.Platform.Diagnostics;

/// <summary>
/// Watches one game for the course report, after every frame: which block (by name and rise) the player enters and
/// leaves to the right, and what ended the run: the hazard met (its name, with the mover for a bare "Enemy"), a fall,
/// or a fall from under a wall (the player had leant on a wall's left face below its top just before: a late
/// press that left it in the chimney under the next block's entry). Records are written as tab-separated lines:
/// <c>entry NAME RISE</c>, <c>cross NAME RISE</c>, <c>death NAME RISE CAUSE</c>.
/// </summary>
public sealed class CourseTally
{
    /// <summary>Frames a lean on a wall's face counts for a fall that follows.</summary>
    private const int WallMemory = 90;

    private readonly GameWorld world;
    private readonly TextWriter records;
    private readonly Dictionary<Transform, Placement> placements = new();
    private readonly Dictionary<Transform, List<Transform>> walls = new();
    private long frame;
    private long againstWallFrame = -1000;
    private bool wasDead;

    public CourseTally(GameWorld world, TextWriter records)
    {
        this.world = world;
        this.records = records;
    }

    /// <summary>When false, only deaths are written (the one-block runs count their own entries).</summary>
    public bool RecordPassage { get; init; } = true;

    /// <summary>The last death's cause, once the run has ended.</summary>
    public string? LastCause { get; private set; }

    /// <summary>Forgets the wall lean and the death (a new run or a new block laid).</summary>
    public void Reset()
    {
        againstWallFrame = -1000;
        wasDead = false;
        LastCause = null;
    }

    public void AfterFrame()
    {
        frame++;
        ObstaclesControl sp = world.Spawner;
        Vector3 p = world.Player.Transform.Position;
        float camX = world.Camera.Transform.Position.X;
        for (int i = 0; i < sp.blocksActive.Count; i++)
        {
            Transform b = sp.blocksActive[i];
            float x = b.Position.X;
            if (!placements.TryGetValue(b, out Placement pl) || pl.X != x)
            {
                pl = new Placement(x, ObstaclesControl.Rise(camX), false, false);
            }
            float half = sp.blockWidth * 0.5f;
            if (!pl.Entered && p.X >= x - half)
            {
                pl = pl with { Entered = true };
                Write("entry", b, pl.Rise, null);
            }
            if (pl.Entered && !pl.Crossed && p.X > x + half)
            {
                pl = pl with { Crossed = true };
                Write("cross", b, pl.Rise, null);
            }
            placements[b] = pl;
            if (AgainstWall(b, p))
            {
                againstWallFrame = frame;
            }
        }
        bool dead = GameManager.Instance.IsGameOver || world.PlayerManager.playerDied;
        if (dead && !wasDead)
        {
            LastCause = Cause(p);
            Transform? at = BlockAt(p.X);
            if (at != null)
            {
                Write("death", at, placements.TryGetValue(at, out Placement pl) ? pl.Rise : ObstaclesControl.Rise(camX), LastCause);
            }
            else
            {
                records.WriteLine("death\tnone\t0\t" + LastCause);
            }
        }
        wasDead = dead;
    }

    /// <summary>The block whose width holds <paramref name="x"/> (the newest when two touch).</summary>
    public Transform? BlockAt(float x)
    {
        ObstaclesControl sp = world.Spawner;
        for (int i = sp.blocksActive.Count - 1; i >= 0; i--)
        {
            Transform b = sp.blocksActive[i];
            if (MathF.Abs(x - b.Position.X) <= sp.blockWidth * 0.5f)
            {
                return b;
            }
        }
        return null;
    }

    private void Write(string kind, Transform block, float rise, string? cause)
    {
        if (!RecordPassage && kind != "death")
        {
            return;
        }
        string line = kind + "\t" + block.SceneObject.Name + "\t" + rise.ToString("0.0", CultureInfo.InvariantCulture);
        records.WriteLine(cause == null ? line : line + "\t" + cause);
    }

    private string Cause(Vector3 p)
    {
        if (GameManager.Instance.IsGameOver)
        {
            string? hazard = NearestHazard(p);
            if (hazard != null)
            {
                return hazard;
            }
        }
        return frame - againstWallFrame <= WallMemory ? "under a wall" : "fall";
    }

    /// <summary>The hazard touching the player (within a little of its outline), by name.</summary>
    private string? NearestHazard(Vector3 p)
    {
        ObstaclesControl sp = world.Spawner;
        string? best = null;
        float bestGap = 0.6f;
        for (int i = 0; i < sp.blocksActive.Count; i++)
        {
            Visit(sp.blocksActive[i], p, ref best, ref bestGap);
        }
        return best;
    }

    private static void Visit(Transform t, Vector3 p, ref string? best, ref float bestGap)
    {
        SceneObject o = t.SceneObject;
        if (!o.ActiveInHierarchy)
        {
            return;
        }
        if (o.Name.Contains("Enemy", StringComparison.Ordinal))
        {
            Vector3 c = t.Position;
            float r = o.GetComponent<CircleCollider>()?.Radius ?? 0.45f;
            // The player's box: 0.3 to each side, 0.4 below its centre and 0.3 above.
            float dx = MathF.Max(0f, MathF.Abs(c.X - p.X) - 0.3f);
            float dy = MathF.Max(0f, MathF.Max(p.Y - 0.4f - c.Y, c.Y - p.Y - 0.3f));
            float gap = MathF.Sqrt(dx * dx + dy * dy) - r;
            if (gap < bestGap)
            {
                bestGap = gap;
                best = HazardName(o);
            }
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            Visit(t.GetChild(i), p, ref best, ref bestGap);
        }
    }

    private static string HazardName(SceneObject o)
    {
        if (o.Name != "Enemy")
        {
            return o.Name;
        }
        if (o.GetComponent<Bird>() != null)
        {
            return "Enemy (bird)";
        }
        return o.GetComponent<MoveByPath>() != null ? "Enemy (wasp)" : "Enemy";
    }

    /// <summary>Leaning on the left face of one of the block's walls, feet below its top.</summary>
    private bool AgainstWall(Transform block, Vector3 p)
    {
        if (!walls.TryGetValue(block, out List<Transform>? list))
        {
            list = new List<Transform>();
            for (int i = 0; i < block.ChildCount; i++)
            {
                Transform c = block.GetChild(i);
                if (c.SceneObject.Name.Contains("Wall", StringComparison.Ordinal) && c.SceneObject.GetComponent<BoxCollider>() != null)
                {
                    list.Add(c);
                }
            }
            walls[block] = list;
        }
        for (int i = 0; i < list.Count; i++)
        {
            Transform w = list[i];
            Vector2 size = w.SceneObject.GetComponent<BoxCollider>()!.Size;
            Vector3 c = w.Position;
            float left = c.X - size.X * 0.5f, top = c.Y + size.Y * 0.5f, bottom = c.Y - size.Y * 0.5f;
            if (p.X + 0.3f > left - 0.06f && p.X < left && p.Y - 0.4f < top - 0.05f && p.Y + 0.3f > bottom)
            {
                return true;
            }
        }
        return false;
    }

    private readonly record struct Placement(float X, float Rise, bool Entered, bool Crossed);
}
