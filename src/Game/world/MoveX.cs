/*
 * Eases the object between two points in local space that lie xLimit and yLimit apart. OnStart
 * fixes both points and sets one of the endDir and startDir flags. Each OnUpdate lets
 * BackAndForth.Direction settle the heading, smooths x and y toward that end, then passes the new
 * y to BackAndForth.Arrival. Only y goes to BackAndForth, so x follows whatever is decided from y.
 */
using System.Numerics;
using Valtorin.Engine.Audio;
using Valtorin.Engine.Core;

namespace Valtorin;

/// <summary>Slides back and forth on x and y together; turns by its y.</summary>
public sealed class MoveX : Component
{
    public float smoothTime = 1f;
    public XDirection currentDirection = XDirection.ToEnd;
    public float xLimit = 5f;
    public float yLimit = 5f;
    public Vector3 velocity;
    public float endPosY;
    public float startPosY;
    public float startPosX;
    public float endPosX;
    public const float Y_OFFSET = BackAndForth.ArrivalTolerance;
    public bool endDir;
    public bool startDir;
    public AudioSource? audioSource;

    protected override void OnCreate() => audioSource = GetComponent<AudioSource>();

    protected override void OnStart()
    {
        Vector3 p = Transform.LocalPosition;
        startPosX = p.X;
        startPosY = p.Y;
        endPosX = startPosX + xLimit;
        endPosY = startPosY + yLimit;
        // An object heading for the start is first moved to the far end: from local y 1 with
        // yLimit 5 it begins at 6.
        if (currentDirection == XDirection.ToStart)
        {
            Transform.LocalPosition = new Vector3(endPosX, endPosY, p.Z);
            startDir = true;
        }
        else
        {
            endDir = true;
        }
    }

    protected override void OnUpdate()
    {
        Vector3 p = Transform.LocalPosition;
        bool toEnd = currentDirection == XDirection.ToEnd;
        BackAndForth.Direction(p.Y, startPosY, endPosY, ref toEnd, ref endDir, ref startDir, out _, out _);
        currentDirection = toEnd ? XDirection.ToEnd : XDirection.ToStart;
        float dt = Time.DeltaTime;
        // Each axis keeps its own smoothing speed in velocity from one update to the next.
        float x = GameMath.SmoothDamp(p.X, toEnd ? endPosX : startPosX, ref velocity.X, smoothTime, dt);
        float y = GameMath.SmoothDamp(p.Y, toEnd ? endPosY : startPosY, ref velocity.Y, smoothTime, dt);
        Transform.LocalPosition = new Vector3(x, y, p.Z);
        BackAndForth.Arrival(y, startPosY, endPosY, toEnd, ref endDir, ref startDir);
        if (audioSource != null)
        {
            AudioManager.Instance.PlayMoveObj(audioSource, Transform);
        }
    }
}
