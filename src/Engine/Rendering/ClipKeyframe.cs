using System.Numerics;

namespace Valtorin.Engine.Rendering;

/// <summary>
/// The pose of an object at a time in a clip, relative to its pose when the clip first played: a position offset
/// (world units, in the parent's space), a scale factor, a z rotation in degrees and an alpha factor.
/// </summary>
public readonly record struct ClipKeyframe(float Time, Vector2 Offset, Vector2 Scale, float Rotation, float Alpha)
{
    /// <summary>A keyframe that changes nothing; set the channels the clip moves with <c>with</c>.</summary>
    public static ClipKeyframe At(float time) => new(time, Vector2.Zero, Vector2.One, 0f, 1f);

    public static ClipKeyframe Lerp(in ClipKeyframe a, in ClipKeyframe b, float t) => new(
        a.Time + (b.Time - a.Time) * t,
        Vector2.Lerp(a.Offset, b.Offset, t),
        Vector2.Lerp(a.Scale, b.Scale, t),
        a.Rotation + (b.Rotation - a.Rotation) * t,
        a.Alpha + (b.Alpha - a.Alpha) * t);
}
