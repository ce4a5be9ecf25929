using System.Numerics;

namespace Valtorin.Engine.Input;

/// <summary>One touch this frame. Position is in pixels, x from the left edge and y from the bottom edge.</summary>
public readonly record struct Touch(int Id, Vector2 Position, TouchPhase Phase);
