using System.Numerics;
using Valtorin.Engine.Core;

namespace Valtorin.Tools.DrawBench;

/// <summary>Moves and turns its object a little every frame, so the benchmark draws a scene in motion.</summary>
public sealed class Wobble : Component
{
    private Vector3 home;

    public float Phase { get; set; }

    protected override void OnStart() => home = Transform.Position;

    protected override void OnUpdate()
    {
        float t = Time.Time * 2f + Phase;
        Transform.Position = home + new Vector3(MathF.Sin(t) * 0.2f, MathF.Cos(t * 1.3f) * 0.2f, 0f);
        Transform.LocalEulerAngles = new Vector3(0f, 0f, MathF.Sin(t * 0.7f) * 30f);
    }
}
