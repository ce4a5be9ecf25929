/*
 * Eases the object between its initial local y and that height plus yLimit, leaving x and z alone.
 * OnStart fixes the two heights; OnUpdate has BackAndForth.Direction settle the heading from the
 * current y, smooths toward that height and gives the result to BackAndForth.Arrival. The endDir
 * and startDir flags go by reference through both calls and so carry state across updates.
 */
using System.Numerics;
using Valtorin.Engine.Audio;
using Valtorin.Engine.Core;

namespace Valtorin;

/// <summary>Slides up and down.</summary>
public sealed class MoveY : Component
{
    public float smoothTime = 1f;
    public YDirection currentDirection = YDirection.ToEnd;
    public float yLimit = 5f;
    public Vector3 velocity;
    public float endPosY;
    public float startPosY;
    public const float Y_OFFSET = BackAndForth.ArrivalTolerance;
    public bool endDir;
    public bool startDir;
    public AudioSource? audioSource;

    protected override void OnCreate() => audioSource = GetComponent<AudioSource>();

    protected override void OnStart()
    {
        Vector3 p = Transform.LocalPosition;
        startPosY = p.Y;
        endPosY = startPosY + yLimit;
        if (currentDirection == YDirection.ToStart)
        {
            Transform.LocalPosition = new Vector3(p.X, endPosY, p.Z);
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
        // Direction takes the heading as a bool by reference, so the enum is turned into one here
        // and back after the call.
        bool toEnd = currentDirection == YDirection.ToEnd;
        BackAndForth.Direction(p.Y, startPosY, endPosY, ref toEnd, ref endDir, ref startDir, out _, out _);
        currentDirection = toEnd ? YDirection.ToEnd : YDirection.ToStart;
        float y = GameMath.SmoothDamp(p.Y, toEnd ? endPosY : startPosY, ref velocity.Y, smoothTime, Time.DeltaTime);
        Transform.LocalPosition = new Vector3(p.X, y, p.Z);
        BackAndForth.Arrival(y, startPosY, endPosY, toEnd, ref endDir, ref startDir);
        if (audioSource != null)
        {
            AudioManager.Instance.PlayMoveObj(audioSource, Transform);
        }
    }
}
