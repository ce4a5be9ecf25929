/*
 * Swings the object by blending, at each update, between two end rotations that OnStart fixes from
 * its x and y angles.
 */
using System.Numerics;
using Valtorin.Engine.Core;

namespace Valtorin;

/// <summary>Swings between +angle and −angle about z; the ropes hang from these.</summary>
public sealed class MovePendulum : Component
{
    public float speed = 2f;
    public float angle = 45f;
    public float startTime;
    public Quaternion qStart;
    public Quaternion qEnd;

    protected override void OnStart()
    {
        Vector3 e = Transform.EulerAngles;
        qStart = Rotation.Euler(e.X, e.Y, angle);
        qEnd = Rotation.Euler(e.X, e.Y, -angle);
    }

    protected override void OnUpdate()
    {
        startTime += Time.DeltaTime;
        // From a startTime of 0, t begins at 1 (qEnd) and at speed 2 reaches 0 (qStart) after
        // about 1.57 seconds.
        float t = (MathF.Sin(startTime * speed + MathF.PI / 2f) + 1f) * 0.5f;
        Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(qStart, qEnd, t));
    }
}
