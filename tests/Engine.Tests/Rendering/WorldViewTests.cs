/*
 * Checks how a window size and a camera become a view. The play field is fitted into the window
 * first, and the scale then follows from that field's height and the camera's half height. The
 * last test uses such a view to map points both ways and to test visibility at its edge.
 */
using System.Drawing;
using System.Numerics;
using Valtorin.Engine.Rendering;

// Not ".Rendering": that would hide the engine's Rendering namespace from tests that name it partly.
namespace Valtorin.Engine.Tests.Drawing;

public class WorldViewTests
{
    /// <summary>
    /// In the last row 800 × 21/9 rounds to 1867, and half of the 533 pixels left over, fraction
    /// dropped, gives x = 266.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0, 0, 1920, 1080)]   // 16:9 extends
    [InlineData(1440, 1080, 0, 0, 1440, 1080)]   // exactly 4:3
    [InlineData(2520, 1080, 0, 0, 2520, 1080)]   // exactly 21:9
    [InlineData(1439, 1080, 0, 0, 1439, 1079)]   // a hair narrower than 4:3: bars of half a pixel round away
    [InlineData(1080, 1080, 0, 135, 1080, 810)]  // square: bars above and below
    [InlineData(1080, 1920, 0, 555, 1080, 810)]  // portrait
    [InlineData(3840, 1080, 660, 0, 2520, 1080)] // 32:9: bars left and right
    [InlineData(2400, 800, 266, 0, 1867, 800)]
    public void The_play_field_extends_between_4_3_and_21_9_and_is_barred_beyond(int w, int h, int x, int y, int vw, int vh)
    {
        Assert.Equal(new Rectangle(x, y, vw, vh), WorldView.FitPlayField(w, h));
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(3840, 1080)]
    [InlineData(800, 800)]
    public void The_camera_fixes_the_view_height_whatever_the_window(int w, int h)
    {
        WorldView view = WorldView.Compute(w, h, 4f, -1f, 5f);
        // A half height of 5 makes 10 units fill the field's height, not the window's: 800×800
        // gives an 800×600 field and 60 pixels a unit.
        Assert.Equal(10f, view.Viewport.Height / view.PixelsPerUnit, 3);
        Assert.Equal(view.Viewport.Width / (float)view.Viewport.Height * 5f, view.HalfWidth, 3);
    }

    [Fact]
    public void World_and_screen_points_map_both_ways_with_y_up_in_the_world()
    {
        WorldView view = WorldView.Compute(1920, 1080, 4f, -1f, 5f);
        Assert.Equal(new Vector2(960f, 540f), view.WorldToScreen(new Vector2(4f, -1f)));
        Assert.Equal(new Vector2(960f, 0f), view.WorldToScreen(new Vector2(4f, 4f)));   // top edge
        // A unit is 1080 / 10 = 108 pixels, so one right and five down from the camera is (960 +
        // 108, 540 + 540).
        Assert.Equal(new Vector2(1068f, 1080f), view.WorldToScreen(new Vector2(5f, -6f)));
        Vector2 back = view.ScreenToWorld(view.WorldToScreen(new Vector2(-3.25f, 2.5f)));
        Assert.Equal(-3.25f, back.X, 4);
        Assert.Equal(2.5f, back.Y, 4);
        // With radius 0.5 a centre 0.4 outside the edge still reaches in; from 0.6 it does not.
        Assert.True(view.CanSee(new Vector2(4f + view.HalfWidth + 0.4f, 0f), 0.5f));
        Assert.False(view.CanSee(new Vector2(4f + view.HalfWidth + 0.6f, 0f), 0.5f));
    }
}
