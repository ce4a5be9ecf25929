using System.Numerics;
using Valtorin.Engine.Core;

namespace Valtorin.Engine.Physics;

/// <summary>A solid contact as delivered after the step: a copy, safe to keep.</summary>
public readonly record struct Contact(Collider Collider, Collider OtherCollider, Vector2 Normal, Vector2 Point)
{
    public SceneObject OtherObject => OtherCollider.SceneObject;
}
