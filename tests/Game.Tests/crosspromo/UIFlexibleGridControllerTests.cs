/*
 * Checks how the grid controller derives cell size and spacing from its container, and what it
 * logs when it cannot. Container builds the objects, sets the controller's references and steps
 * the scene once, so the sizing has already run when a test gets the grid back. Cells start at 99
 * by 99, a size that no expected result uses, so an untouched grid is easy to tell from a resized
 * one. Messages are read from a memory sink that is attached to the shared log for the length of a
 * test.
 */
using System.Numerics;
using Valtorin.Engine.Core;
using Valtorin.Engine.Logging;
using Valtorin.Engine.UI;

namespace Valtorin.Game.Tests.CrossPromo;

/// <summary>The promotion grid's cell sizing, in a small scene of one canvas and one container.</summary>
public sealed class UIFlexibleGridControllerTests : IDisposable
{
    private readonly Scene scene = new();
    private readonly MemoryLogSink sink = new();

    public UIFlexibleGridControllerTests()
    {
        Log.AddSink(sink);
    }

    public void Dispose()
    {
        scene.Close();
        // The log is shared by the whole process, so a sink left attached would go on collecting
        // other tests' lines.
        Log.RemoveSink(sink);
    }

    private GridLayout Container(Vector2 size, GridConstraint constraint, int count, bool wire = true)
    {
        SceneObject canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        SceneObject box = scene.CreateObject("Content", canvas.Transform);
        RectTransform rt = box.AddComponent<RectTransform>();
        rt.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        GridLayout grid = box.AddComponent<GridLayout>();
        grid.Constraint = constraint;
        grid.ConstraintCount = count;
        grid.CellSize = new Vector2(99f, 99f);
        UIFlexibleGridController sizing = box.AddComponent<UIFlexibleGridController>();
        // Both components sit on the same object in either case. Without these assignments the
        // controller still reports them as not found, so it relies on the two fields and does not
        // search its own object.
        if (wire)
        {
            sizing.rt = rt;
            sizing.glg = grid;
        }
        // The references must be set before this step, because it is the one in which the
        // controller does its sizing.
        scene.Step();
        return grid;
    }

    [Theory]
    [InlineData(500f, 260f, GridConstraint.FixedRowCount, 1, 208f, 247f)]
    [InlineData(500f, 260f, GridConstraint.FixedColumnCount, 1, 208f, 247f)] // the same count divides both sides
    [InlineData(330f, 400f, GridConstraint.FixedRowCount, 2, 160f, 187f)]    // the end menu's grid
    public void Cells_derive_from_the_container_height_divided_by_the_count(float w, float h, GridConstraint constraint, int count,
        float cellW, float cellH)
    {
        // The expected sizes fit a share of height / count, with a cell 0.8 of the share wide and
        // 13 less than the share high. For 400 and 2 the share is 200, giving 160 by 187. The
        // container's width does not enter into it.
        GridLayout grid = Container(new Vector2(w, h), constraint, count);
        Assert.Equal(cellW, grid.CellSize.X, 3);
        Assert.Equal(cellH, grid.CellSize.Y, 3);
        Assert.Equal(new Vector2(10f, 10f), grid.Spacing);
    }

    [Fact]
    public void A_flexible_grid_keeps_its_cells_and_is_warned_about_once()
    {
        GridLayout grid = Container(new Vector2(500f, 260f), GridConstraint.Flexible, 1);
        // Together with the step in Container this makes three, so a warning repeated on later
        // frames would break the single-line check.
        scene.Step(); scene.Step();
        Assert.Equal(new Vector2(99f, 99f), grid.CellSize);
        Assert.Single(sink.Lines, l => l.Text == "GridLayoutGroup contraints do not make this UIFlexibleGridController necessary. Consider removing it.");
    }

    [Fact]
    public void A_container_without_height_is_an_error_naming_its_path_and_changes_nothing()
    {
        // The path in the expected message comes from the object names given in Container.
        GridLayout grid = Container(new Vector2(500f, 0f), GridConstraint.FixedRowCount, 1);
        Assert.Equal(new Vector2(99f, 99f), grid.CellSize);
        Assert.Contains(sink.Lines, l => l.Level == LogLevel.Error && l.Text == "Invalid width (500) or height (0) at Canvas/Content");
    }

    [Fact]
    public void Without_its_container_it_says_so()
    {
        GridLayout grid = Container(new Vector2(500f, 260f), GridConstraint.FixedRowCount, 1, wire: false);
        Assert.Equal(new Vector2(99f, 99f), grid.CellSize);
        Assert.Contains(sink.Lines, l => l.Level == LogLevel.Error && l.Text == "UIFlexibleGridController couldn't find a RectTransform or a GridLayoutGroup");
    }
}
