using System.Numerics;
using Valtorin.Engine.Core;

namespace Valtorin.Engine.Physics;

/// <summary>A solid contact as delivered after the step: a copy, safe to keep.</summary>
/// <param name="Collider">The receiving side's collider.</param>
/// <param name="OtherCollider">The collider touched.</param>
/// <param name="Normal">Unit normal pointing from the other collider toward this one (a box standing on the ground
/// gets (0, 1)).</param>
/// <param name="Point">World point of the contact, in world units (the middle of the contact points).</param>
public readonly record struct Contact(Collider Collider, Collider OtherCollider, Vector2 Normal, Vector2 Point)
{
    public SceneObject OtherObject => OtherCollider.SceneObject;
}
