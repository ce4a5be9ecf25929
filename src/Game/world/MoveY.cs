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
    public const float Y_OFFSET = 0.1f;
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
        float c = p.Y;
        if (c >= startPosY && c <= startPosY + 5f && endDir)
        {
            currentDirection = YDirection.ToEnd;
            startDir = false;
        }
        if (c <= endPosY && startDir)
        {
            currentDirection = YDirection.ToStart;
            endDir = false;
        }
        bool toEnd = currentDirection == YDirection.ToEnd;
        float y = GameMath.SmoothDamp(p.Y, toEnd ? endPosY : startPosY, ref velocity.Y, smoothTime, Time.DeltaTime);
        Transform.LocalPosition = new Vector3(p.X, y, p.Z);
        if (toEnd && y >= endPosY - Y_OFFSET)
        {
            endDir = false;
            startDir = true;
        }
        else if (!toEnd && y <= startPosY + Y_OFFSET)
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
