using System.Numerics;

namespace Valtorin.Engine.UI;

/// <summary>
/// What a parent hands its children during layout: its rectangle's size and pivot in its own local units
/// (reference pixels before scale and rotation) and the matrix from its local space to canvas space.
/// Local space has its origin at the pivot and y up.
/// </summary>
internal readonly struct LayoutFrame
{
    public LayoutFrame(Vector2 size, Vector2 pivot, Matrix3x2 toCanvas)
    {
        Size = size;
        Pivot = pivot;
        ToCanvas = toCanvas;
    }

    public Vector2 Size { get; }

    public Vector2 Pivot { get; }

    public Matrix3x2 ToCanvas { get; }

    /// <summary>A whole canvas: origin at its bottom-left corner.</summary>
    public static LayoutFrame Root(Vector2 size) => new(size, Vector2.Zero, Matrix3x2.Identity);
}
