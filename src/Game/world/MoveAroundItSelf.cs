/*
 * Moves the object around moveAround by a small turn at each update, after handing its optional
 * audio source to AudioManager.
 */
using System.Numerics;
using Valtorin.Engine.Audio;
using Valtorin.Engine.Core;

namespace Valtorin;

/// <summary>Circles a centre object.</summary>
public sealed class MoveAroundItSelf : Component
{
    public SceneObject? moveAround;
    public float angle = 360f;
    public float time = 4f;
    public Vector3 axis = new(0f, 0f, 1f);
    public AudioSource? audioSource;

    protected override void OnCreate() => audioSource = GetComponent<AudioSource>();

    protected override void OnUpdate()
    {
        if (audioSource != null)
        {
            AudioManager.Instance.PlayMoveObj(audioSource, Transform);
        }
        if (moveAround != null && time != 0f)
        {
            // The default 360 over 4 gives 90 per second; the test above keeps a zero time out of
            // the division.
            Transform.RotateAround(moveAround.Transform.Position, axis, angle * Time.DeltaTime / time);
        }
    }
}
