using System.Numerics;

namespace Valtorin.Engine.Physics;

/// <summary>One touching collider pair found after a step, copied out of Aether's pooled contacts.</summary>
internal struct ContactRecord : IComparable<ContactRecord>
{
    /// <summary>(lower collider id, higher collider id): the delivery order, stable from run to run.</summary>
    public long Key;
    public Collider Lo;
    public Collider Hi;
    public bool IsTrigger;
    public ContactKind Kind;

    /// <summary>Points from <see cref="Hi"/> toward <see cref="Lo"/>.</summary>
    public Vector2 NormalForLo;
    public Vector2 Point;

    public readonly int CompareTo(ContactRecord other) => Key.CompareTo(other.Key);
}
