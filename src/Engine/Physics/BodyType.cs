namespace Valtorin.Engine.Physics;

/// <summary>How a rigid body moves.</summary>
public enum BodyType
{
    /// <summary>Moved by forces, gravity and contacts; its transform is written after every step.</summary>
    Dynamic,

    /// <summary>Moved by its transform or its velocity; pushes dynamic bodies but is never pushed.</summary>
    Kinematic,

    /// <summary>Does not simulate; follows its transform when code moves it. No contacts with other static or
    /// kinematic bodies.</summary>
    Static,
}
