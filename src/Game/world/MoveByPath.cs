/*
 * Moves an object from waypoint to waypoint at constant speed. OnStart aims at the first point,
 * and OnUpdate then hands over to OpenPath or ClosedLoop. Both turn the object, call Travel and,
 * once SameXY reports arrival, step currentWayPoint and take targetWayPoint from the list, so the
 * two fields must change together.
 */
using System.Numerics;
using Valtorin.Engine.Audio;
using Valtorin.Engine.Core;
using Valtorin.Engine.Logging;

namespace Valtorin;

/// <summary>Travels along waypoints: back and forth on an open path, round and round on a closed loop.</summary>
public sealed class MoveByPath : Component
{
    public List<SceneObject> points1List = new();
    public bool isClosedLoop;
    public float speed = 4f;
    /// <summary>
    /// The share of the remaining turn taken at each update: 0.1 covers a tenth of what is left.
    /// </summary>
    public float rotationSpeed = 0.1f;
    public PathLoopDirection loopDirection = PathLoopDirection.ToWard;
    public SceneObject? targetWayPoint;
    public int currentWayPoint;
    public AudioSource? audioSource;

    private static readonly Quaternion TiltRight = Rotation.AboutZ(15f);
    private static readonly Quaternion TiltLeft = Rotation.AboutZ(-15f);

    protected override void OnCreate() => audioSource = GetComponent<AudioSource>();

    protected override void OnStart()
    {
        loopDirection = PathLoopDirection.ToWard;
        targetWayPoint = points1List.Count > 0 ? points1List[0] : null;
    }

    protected override void OnUpdate()
    {
        if (audioSource != null)
        {
            AudioManager.Instance.PlayMoveObj(audioSource, Transform);
        }
        if (isClosedLoop)
        {
            ClosedLoop();
        }
        else
        {
            OpenPath();
        }
    }

    private void OpenPath()
    {
        int last = points1List.Count - 1;
        if (last < 0 || targetWayPoint == null)
        {
            return;
        }
        Vector3 pos = Transform.Position;
        // The direction flips one update after an end is reached. With three points, arriving at
        // index 2 leaves the index there; the next update finds the object on the last point,
        // switches to BackWard, and the arrival test below steps to 1.
        if (currentWayPoint <= last && loopDirection == PathLoopDirection.ToWard)
        {
            if (SameXY(pos, points1List[last].Transform.Position))
            {
                loopDirection = PathLoopDirection.BackWard;
            }
        }
        else if (currentWayPoint >= 0 && loopDirection == PathLoopDirection.BackWard)
        {
            if (SameXY(pos, points1List[0].Transform.Position))
            {
                loopDirection = PathLoopDirection.ToWard;
            }
        }
        Face(points1List[Math.Clamp(currentWayPoint, 0, last)].Transform.Position);
        Travel(targetWayPoint.Transform.Position);
        if (SameXY(Transform.Position, targetWayPoint.Transform.Position))
        {
            if (loopDirection == PathLoopDirection.BackWard)
            {
                if (currentWayPoint > 0)
                {
                    currentWayPoint--;
                }
            }
            else if (currentWayPoint < last)
            {
                currentWayPoint++;
            }
            targetWayPoint = points1List[currentWayPoint];
        }
    }

    private void ClosedLoop()
    {
        Log.Info("MoveClosedLoop");
        int last = points1List.Count - 1;
        // Also covers an empty list, where last is -1 and index 0 is already past it.
        if (currentWayPoint > last)
        {
            return;
        }
        targetWayPoint ??= points1List[currentWayPoint];
        Vector3 pos = Transform.Position;
        Vector3 next = points1List[currentWayPoint].Transform.Position;
        // Only a higher waypoint is faced; for a level or lower one the object just leans toward
        // 15 degrees either way, which keeps it from turning upside down.
        if (next.Y > pos.Y)
        {
            Face(next);
        }
        else
        {
            Transform.Rotation = Rotation.Slerp(Transform.Rotation, next.X > pos.X ? TiltRight : TiltLeft, rotationSpeed);
        }
        Travel(targetWayPoint.Transform.Position);
        if (SameXY(Transform.Position, targetWayPoint.Transform.Position))
        {
            currentWayPoint = currentWayPoint >= last ? 0 : currentWayPoint + 1;
            targetWayPoint = points1List[currentWayPoint];
        }
    }

    /// <summary>Turns a little toward pointing its top at the waypoint.</summary>
    private void Face(Vector3 waypoint)
    {
        Vector3 d = waypoint - Transform.Position;
        if (d.Length() < 0.00001f)
        {
            d = Vector3.Zero;
        }
        // Atan2 measures from the x axis but the object's top points along y: a waypoint straight
        // above gives 90 - 90 = 0, one to the right -90.
        float angle = MathF.Atan2(d.Y, d.X) * Rotation.Rad2Deg - 90f;
        Transform.Rotation = Rotation.Slerp(Transform.Rotation, Rotation.AboutZ(angle), rotationSpeed);
    }

    private void Travel(Vector3 target)
    {
        Vector3 pos = Transform.Position;
        var goal = new Vector3(target.X, target.Y, pos.Z);
        Vector3 delta = goal - pos;
        float dist = delta.Length();
        float step = speed * Time.DeltaTime;
        // A step that would overshoot lands on the goal: speed 4 over 0.02 seconds gives 0.08, so
        // a distance of 0.05 snaps. A zero distance never reaches the division.
        Transform.Position = dist <= step || dist == 0f ? goal : pos + delta / dist * step;
    }

    /// <summary>
    /// Exact equality relies on Travel taking over the target's own x and y on its last step.
    /// </summary>
    private static bool SameXY(Vector3 a, Vector3 b) => a.X == b.X && a.Y == b.Y;
}
