using Valtorin.Engine.Core;

namespace Valtorin.Engine.Physics;

/// <summary>Base of the 2D colliders. A collider takes part in the simulation while it is enabled and its object
/// is active in the hierarchy; a trigger reports overlaps instead of pushing.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
