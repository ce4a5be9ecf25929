using System.Drawing;
using System.Numerics;
using Valtorin.Engine.Hosting;
using Valtorin.Engine.Input;

// Not ".Rendering": that would hide the engine's Rendering namespace from tests that name it partly.
namespace Valtorin.Engine.Tests.Drawing;

public class MouseTouchTrackerTests
{
    [Fact]
    public void The_left_button_is_touch_0_from_where_it_was_pressed_to_where_it_was_released_in_play_field_pixels_y_up()
    {
        var field = new Rectangle(0, 0, 1280, 720);
        var tracker = new MouseTouchTracker();
        // Per frame: a button edge noted before it (or none), the pointer when sampled, and the touch expected.
        (bool? Button, int X, int Y, int PointerX, int PointerY, TouchPhase? Phase, Vector2 At)[] frames =
        {
            (null, 0, 0, 10, 10, null, default),
            (true, 100, 700, 120, 690, TouchPhase.Began, new Vector2(100, 20)), // where it went down, not where it is now
            (null, 0, 0, 120, 690, TouchPhase.Moved, new Vector2(120, 30)),
            (null, 0, 0, 120, 690, TouchPhase.Stationary, new Vector2(120, 30)),
            (false, 300, 100, 400, 50, TouchPhase.Ended, new Vector2(300, 620)), // where it went up
            (null, 0, 0, 400, 50, null, default),
            (true, 0, 0, 0, 0, TouchPhase.Began, new Vector2(0, 720)),
        };
        for (int i = 0; i < frames.Length; i++)
        {
            var f = frames[i];
            if (f.Button is bool down)
            {
                tracker.NoteButton(down, f.X, f.Y);
            }
            tracker.NotePointer(f.PointerX, f.PointerY);
            bool has = tracker.Update(field, out Touch t);
            Assert.True(has == (f.Phase != null), $"frame {i}: touch present should be {f.Phase != null}");
            if (has)
            {
                Assert.Equal(MouseTouchTracker.TouchId, t.Id);
                Assert.Equal(f.Phase, t.Phase);
                Assert.Equal(f.At, t.Position);
            }
        }
    }

    [Fact]
    public void Behind_bars_positions_count_from_the_play_fields_corner()
    {
        // A square window with bars above and below: the field starts 135 px down.
        var field = new Rectangle(0, 135, 1080, 810);
        Assert.Equal(new Vector2(540, 405), MouseTouchTracker.ToTouchSpace(540, 540, field));
        Assert.Equal(new Vector2(0, 810), MouseTouchTracker.ToTouchSpace(0, 135, field));
        Assert.Equal(new Vector2(20, -65), MouseTouchTracker.ToTouchSpace(20, 1010, field)); // on the lower bar
    }
}
