/*
 * Checks where GridLayout puts the children of its container. MakeGrid builds a fixed container
 * with a given number of cells, the test then sets the constraint, corner, axis and alignment, and
 * the result is read as screen rectangles or as draw calls. No call to a layout method is needed:
 * reading ScreenRect or drawing must already see the new places.
 */
using System.Drawing;
using System.Numerics;
using Valtorin.Engine.Rendering;
using Valtorin.Engine.UI;

namespace Valtorin.Engine.Tests.UI;

public class GridLayoutTests
{
    // Container at the screen's top-left, cells 100×50, spacing 10×5, padding left 20 and top 30; expected cell
    // corners are screen pixels (x from the left, y from the top), one pair a child.
    [Theory]
    [InlineData("3 columns", 400f, GridConstraint.FixedColumnCount, 3, GridCorner.UpperLeft, GridAxis.Horizontal, TextAlign.TopLeft, 5,
        new[] { 20f, 30f, 130f, 30f, 240f, 30f, 20f, 85f, 130f, 85f })]
    [InlineData("flexible fits 2 in 300", 300f, GridConstraint.Flexible, 1, GridCorner.UpperLeft, GridAxis.Horizontal, TextAlign.TopLeft, 5,
        new[] { 20f, 30f, 130f, 30f, 20f, 85f, 130f, 85f, 20f, 140f })]
    [InlineData("flexible fits 3 in 400", 400f, GridConstraint.Flexible, 1, GridCorner.UpperLeft, GridAxis.Horizontal, TextAlign.TopLeft, 4,
        new[] { 20f, 30f, 130f, 30f, 240f, 30f, 20f, 85f })]
    [InlineData("one row", 400f, GridConstraint.FixedRowCount, 1, GridCorner.UpperLeft, GridAxis.Horizontal, TextAlign.TopLeft, 4,
        new[] { 20f, 30f, 130f, 30f, 240f, 30f, 350f, 30f })]
    [InlineData("lower-right start", 400f, GridConstraint.FixedColumnCount, 2, GridCorner.LowerRight, GridAxis.Horizontal, TextAlign.TopLeft, 3,
        new[] { 130f, 85f, 20f, 85f, 130f, 30f })]
    [InlineData("columns first", 400f, GridConstraint.FixedRowCount, 2, GridCorner.UpperLeft, GridAxis.Vertical, TextAlign.TopLeft, 3,
        new[] { 20f, 30f, 20f, 85f, 130f, 30f })]
    [InlineData("centred block", 400f, GridConstraint.FixedColumnCount, 2, GridCorner.UpperLeft, GridAxis.Horizontal, TextAlign.Center, 2,
        new[] { 105f, 140f, 215f, 140f })]
    public void Cells_are_placed_by_constraint_corner_axis_and_alignment(string name, float width, GridConstraint constraint, int count,
        GridCorner corner, GridAxis axis, TextAlign align, int children, float[] expected)
    {
        // Cells step by 100 + 10 across and 50 + 5 down, so the fourth of five in three columns is
        // back at x 20 and down at y 85. In the flexible cases the padding leaves 280 or 380;
        // three cells need 320, so the first fits two and the second three. The centred block is
        // 210×50 in a free area of 380×270: x = 20 + 85 and y = 30 + 110.
        using var ui = new UiScene();
        (GridLayout grid, List<RectTransform> cells) = MakeGrid(ui, width, children);
        grid.Constraint = constraint;
        grid.ConstraintCount = count;
        grid.StartCorner = corner;
        grid.StartAxis = axis;
        grid.ChildAlignment = align;

        for (int i = 0; i < children; i++)
        {
            // Read without running a frame, so the grid has to apply the settings made just above
            // by itself.
            RectangleF r = cells[i].ScreenRect;
            Assert.True(MathF.Abs(r.X - expected[2 * i]) < 0.01f && MathF.Abs(r.Y - expected[2 * i + 1]) < 0.01f,
                $"{name}: child {i} at ({r.X}, {r.Y}), expected ({expected[2 * i]}, {expected[2 * i + 1]})");
            // The children are made 7×7, so this shows that the grid sets the size as well as the
            // place.
            Assert.Equal(new SizeF(100f, 50f), r.Size);
        }
    }

    [Fact]
    public void Hidden_children_leave_no_gap_and_a_child_added_later_takes_the_next_cell_at_the_next_pass()
    {
        using var ui = new UiScene();
        (GridLayout grid, List<RectTransform> cells) = MakeGrid(ui, 400f, 3);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        // With the first child hidden the others move up: cells[1] to x 20, cells[2] to 130, and
        // the late one to 240.
        cells[0].SceneObject.SetActive(false);
        RectTransform late = UiBuilder.CreateRect(grid.Transform, "late", Vector2.Zero, Vector2.Zero, Vector2.One);
        var drawer = new FakeDrawer(1920, 1080);
        // The late child alone gets an image, so the single draw call below must be its own.
        late.SceneObject.AddComponent<UiImage>();
        ui.Frames(1);

        ui.Ui.Draw(drawer);

        DrawCall call = Assert.Single(drawer.Calls);
        Assert.Equal(new RectangleF(240f, 30f, 100f, 50f), call.Dest); // third visible cell
        Assert.Equal(20f, cells[1].ScreenRect.X);
    }

    /// <summary>
    /// Returns the grid with its cells in the order they were added, which is the order they are
    /// placed in. Constraint, corner, axis and alignment are left to the caller.
    /// </summary>
    private static (GridLayout, List<RectTransform>) MakeGrid(UiScene ui, float width, int children)
    {
        Canvas canvas = UiBuilder.CreateCanvas(ui.Scene, "canvas");
        RectTransform container = UiBuilder.CreateRect(canvas.Transform, "content", new Vector2(0f, 1f), Vector2.Zero, new Vector2(width, 300f));
        // Anchor and pivot are both the top left corner, so at position zero the container starts
        // at screen pixel (0, 0).
        container.Pivot = new Vector2(0f, 1f);
        GridLayout grid = container.SceneObject.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(100f, 50f);
        grid.Spacing = new Vector2(10f, 5f);
        grid.PaddingLeft = 20f;
        grid.PaddingTop = 30f;
        var cells = new List<RectTransform>();
        for (int i = 0; i < children; i++)
        {
            // A child that the grid failed to place would keep this position and size and miss the
            // expected numbers by far.
            cells.Add(UiBuilder.CreateRect(container.Transform, "cell" + i, Vector2.Zero, new Vector2(999f, 999f), new Vector2(7f, 7f)));
        }
        return (grid, cells);
    }
}
