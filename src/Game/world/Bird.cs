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
    public const float Y_OFFSET = 0.1f;
    public bool endDir;
    public bool startDir;
    public AudioSource? audioSource;

    protected override void OnCreate() => audioSource = GetComponent<AudioSource>();

    protected override void OnStart()
    {
        startPosX = Transform.LocalPosition.X;
        endPosX = startPosX + xLimit;
        if (currentDirection == XDirection.ToStart)
        {
            Vector3 p = Transform.LocalPosition;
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
        float c = p.X;
        if (c >= startPosX && c <= startPosX + 5f && endDir)
        {
            currentDirection = XDirection.ToEnd;
            startDir = false;
            Transform.LocalRotation = FacingEnd;
        }
        if (c <= endPosX && startDir)
        {
            currentDirection = XDirection.ToStart;
            endDir = false;
            Transform.LocalRotation = Quaternion.Identity;
        }
        float target = currentDirection == XDirection.ToEnd ? endPosX : startPosX;
        float x = GameMath.SmoothDamp(p.X, target, ref velocity.X, smoothTime, Time.DeltaTime);
        Transform.LocalPosition = new Vector3(x, p.Y, p.Z);
        if (currentDirection == XDirection.ToEnd && x >= endPosX - Y_OFFSET)
        {
            endDir = false;
            startDir = true;
        }
        else if (currentDirection == XDirection.ToStart && x <= startPosX + Y_OFFSET)
        {
            endDir = true;
            startDir = false;
        }
        if (audioSource != null)
        {
            AudioManager.Instance.PlayMoveObj(audioSource, Transform);
        }
    }
}
