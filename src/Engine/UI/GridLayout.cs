using System.Numerics;
using Valtorin.Engine.Core;
using Valtorin.Engine.Rendering;

namespace Valtorin.Engine.UI;

/// <summary>
/// Places the shown children of its object (those with a <see cref="RectTransform"/>) in a grid of equal cells, in
/// child order: each child is anchored to the container's top-left corner and given <see cref="CellSize"/>. Needs
/// a rect transform on its own object. Runs at every interface pass, before the children are laid out, so
/// children added, removed, shown or hidden take their places at once. Reference pixels throughout.
/// </summary>
public sealed class GridLayout : Component
{
    private int constraintCount = 2;

    public Vector2 CellSize { get; set; } = new(100f, 100f);

    /// <summary>Gap between cells (x between columns, y between rows).</summary>
    public Vector2 Spacing { get; set; }

    public float PaddingLeft { get; set; }

    public float PaddingRight { get; set; }

    public float PaddingTop { get; set; }

    public float PaddingBottom { get; set; }

    public GridCorner StartCorner { get; set; } = GridCorner.UpperLeft;

    public GridAxis StartAxis { get; set; } = GridAxis.Horizontal;

    /// <summary>Where the block of cells sits inside the padded container when it does not fill it.</summary>
    public TextAlign ChildAlignment { get; set; } = TextAlign.TopLeft;

    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;

    /// <summary>Columns (fixed column count) or rows (fixed row count); at least 1.</summary>
    public int ConstraintCount
    {
        get => constraintCount;
        set => constraintCount = Math.Max(1, value);
    }

    /// <summary>Sets the anchors, size and position of the shown children for a container of
    /// <paramref name="containerSize"/> reference pixels.</summary>
    internal void Arrange(Vector2 containerSize)
    {
        int n = 0;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            if (IsPlaced(Transform.GetChild(i)) != null)
            {
                n++;
            }
        }
        if (n == 0)
        {
            return;
        }
        Vector2 cell = CellSize;
        int countX;
        int countY;
        if (Constraint == GridConstraint.FixedColumnCount)
        {
            countX = constraintCount;
            countY = CeilDiv(n, countX);
        }
        else if (Constraint == GridConstraint.FixedRowCount)
        {
            countY = constraintCount;
            countX = CeilDiv(n, countY);
        }
        else
        {
            countX = Fit(containerSize.X - PaddingLeft - PaddingRight, cell.X, Spacing.X);
            countY = Fit(containerSize.Y - PaddingTop - PaddingBottom, cell.Y, Spacing.Y);
        }

        int perLine;
        int usedX;
        int usedY;
        if (StartAxis == GridAxis.Horizontal)
        {
            perLine = countX;
            usedX = Math.Clamp(countX, 1, n);
            usedY = Math.Clamp(countY, 1, CeilDiv(n, perLine));
        }
        else
        {
            perLine = countY;
            usedY = Math.Clamp(countY, 1, n);
            usedX = Math.Clamp(countX, 1, CeilDiv(n, perLine));
        }

        float needX = usedX * cell.X + (usedX - 1) * Spacing.X;
        float needY = usedY * cell.Y + (usedY - 1) * Spacing.Y;
        int align = (int)ChildAlignment;
        float startX = PaddingLeft + (containerSize.X - PaddingLeft - PaddingRight - needX) * (align % 3 * 0.5f);
        float startY = PaddingTop + (containerSize.Y - PaddingTop - PaddingBottom - needY) * (align / 3 * 0.5f);
        bool fromRight = StartCorner == GridCorner.UpperRight || StartCorner == GridCorner.LowerRight;
        bool fromBottom = StartCorner == GridCorner.LowerLeft || StartCorner == GridCorner.LowerRight;

        int index = 0;
        Vector2 topLeft = new(0f, 1f);
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            RectTransform? child = IsPlaced(Transform.GetChild(i));
            if (child == null)
            {
                continue;
            }
            int x = StartAxis == GridAxis.Horizontal ? index % perLine : index / perLine;
            int y = StartAxis == GridAxis.Horizontal ? index / perLine : index % perLine;
            if (fromRight)
            {
                x = usedX - 1 - x;
            }
            if (fromBottom)
            {
                y = usedY - 1 - y;
            }
            // Offsets from the container's top-left corner: right along x, down along y.
            float left = startX + (cell.X + Spacing.X) * x;
            float top = startY + (cell.Y + Spacing.Y) * y;
            Vector2 pivot = child.Pivot;
            child.AnchorMin = topLeft;
            child.AnchorMax = topLeft;
            child.SizeDelta = cell;
            child.AnchoredPosition = new Vector2(left + cell.X * pivot.X, -(top + cell.Y * (1f - pivot.Y)));
            index++;
        }
    }

    private static RectTransform? IsPlaced(Transform child) =>
        child.SceneObject.ActiveSelf ? child.SceneObject.GetComponent<RectTransform>() : null;

    private static int CeilDiv(int a, int b) => a / b + (a % b > 0 ? 1 : 0);

    private static int Fit(float space, float cell, float spacing)
    {
        if (cell + spacing <= 0f)
        {
            return int.MaxValue;
        }
        // The small slack keeps an exact fit from losing a cell to rounding.
        float count = MathF.Floor((space + spacing + 0.001f) / (cell + spacing));
        return count >= int.MaxValue ? int.MaxValue : Math.Max(1, (int)count);
    }
}
