/*
 * Moves a bird between startPosX and endPosX in local space. OnStart fixes both ends and arms one
 * turn; each frame then runs BackAndForth.Direction, the eased move and BackAndForth.Arrival in
 * that order, so a turn armed on arrival takes effect in the next frame. The endDir and startDir
 * flags carry that state between frames.
 */
using System.Numerics;
using Valtorin.Engine.Audio;
using Valtorin.Engine.Core;

namespace Valtorin;

/// <summary>Flies back and forth along x, facing its heading.</summary>
public sealed class Bird : Component
{
    private static readonly Quaternion FacingEnd = Rotation.Euler(0f, 180f, 0f);

    public float smoothTime = 1f;
    public XDirection currentDirection = XDirection.ToEnd;
    public float xLimit = 5f;
    public Vector3 velocity;
    public float startPosX;
    public float endPosX;
    public const float Y_OFFSET = BackAndForth.ArrivalTolerance;
    public bool endDir;
    public bool startDir;
    public AudioSource? audioSource;

    protected override void OnCreate() => audioSource = GetComponent<AudioSource>();

    protected override void OnStart()
    {
        startPosX = Transform.LocalPosition.X;
        // The ends are computed once, so xLimit must be set before the first frame: a start of 2
        // with xLimit 5 gives an end of 7.
        endPosX = startPosX + xLimit;
        if (currentDirection == XDirection.ToStart)
        {
            Vector3 p = Transform.LocalPosition;
            // A bird heading to the start begins at the far end, with the turn back already armed.
            Transform.LocalPosition = new Vector3(endPosX, p.Y, p.Z);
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
        BackAndForth.Direction(p.X, startPosX, endPosX, ref toEnd, ref endDir, ref startDir, out bool turnedToEnd, out bool turnedToStart);
        currentDirection = toEnd ? XDirection.ToEnd : XDirection.ToStart;
        if (turnedToEnd)
        {
            Transform.LocalRotation = FacingEnd;
        }
        if (turnedToStart)
        {
            Transform.LocalRotation = Quaternion.Identity;
        }
        // The velocity must survive between frames for the easing to work. The move slows near its
        // target, so Arrival accepts 0.1 short of it: with ends 2 and 7, reaching 6.9 arms the way
        // back.
        float x = GameMath.SmoothDamp(p.X, toEnd ? endPosX : startPosX, ref velocity.X, smoothTime, Time.DeltaTime);
        Transform.LocalPosition = new Vector3(x, p.Y, p.Z);
        BackAndForth.Arrival(x, startPosX, endPosX, toEnd, ref endDir, ref startDir);
        if (audioSource != null)
        {
            AudioManager.Instance.PlayMoveObj(audioSource, Transform);
        }
    }
}
