/*
 * Tests small UI components on a bare engine scene, without the game around them: a background
 * that scales to the view, three loading spinners, and a component that repositions a button. Each
 * test builds its objects, steps the scene so that the components start and update, and compares
 * transforms with values worked out by hand.
 */
using System.Numerics;
using Valtorin.Engine.Core;
using Valtorin.Engine.Rendering;
using Valtorin.Engine.UI;

namespace Valtorin.Game.Tests.Ui;

public sealed class WidgetTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no objects or time carry over;
    /// Dispose closes the scene afterwards.
    /// </summary>
    private readonly Scene scene = new();

    public void Dispose() => scene.Close();

    private void Steps(int n)
    {
        for (int i = 0; i < n; i++)
        {
            scene.Step();
        }
    }

    /// <summary>The turn about z in (-180, 180] degrees.</summary>
    private static float AngleZ(Transform t)
    {
        // Euler angles may come back as 357 for a turn of -3, so the angle is wrapped to 0-360 and
        // values above 180 are moved down by 360.
        float a = Rotation.Wrap360(Rotation.ToEuler(t.LocalRotation).Z);
        return a > 180f ? a - 360f : a;
    }

    [Fact]
    public void ResizeSprite_covers_a_portrait_view_and_leaves_an_object_without_a_sprite_alone()
    {
        scene.Input.ScreenWidth = 1080;
        scene.Input.ScreenHeight = 1920;
        scene.CreateObject("Camera").AddComponent<Camera>().OrthographicSize = 5f;
        SceneObject bg = scene.CreateObject("Background");
        bg.AddComponent<SpriteRenderer>().Sprite = new Sprite("bg", "bg.svg", 2f, 4f);
        ResizeSprite resize = bg.AddComponent<ResizeSprite>();
        SceneObject bare = scene.CreateObject("Bare");
        bare.Transform.LocalScale = new Vector3(3f, 7f, 1f);
        bare.AddComponent<ResizeSprite>();

        scene.Step();

        // An orthographic size of 5 gives a view 10 high and 10 * 1080 / 1920 = 5.625 wide.
        // Divided by the 2 by 4 sprite, that is 2.8125 (45/16) across and 2.5 up.
        Assert.Equal(new Vector3(45f / 16f, 5f / 2f, 1f), bg.Transform.LocalScale);
        Assert.Equal(new Vector3(3f, 7f, 1f), bare.Transform.LocalScale);
        // A wrong scale set beforehand must not matter: Resize works from the sprite's own size
        // and does not multiply the current scale.
        bg.Transform.LocalScale = Vector3.One * 9f;
        resize.Resize();
        Assert.Equal(new Vector3(45f / 16f, 5f / 2f, 1f), bg.Transform.LocalScale);
    }

    [Fact]
    public void The_spinners_turn_clockwise_at_their_rates_and_a_disabled_or_paused_circle_stands_still()
    {
        SceneObject circleObj = scene.CreateObject("Circle");
        circleObj.AddComponent<RectTransform>();
        LoadingCircle circle = circleObj.AddComponent<LoadingCircle>();
        SceneObject rotateObj = scene.CreateObject("Rotate");
        rotateObj.AddComponent<LoadingRotate>();
        SceneObject stepObj = scene.CreateObject("Step");
        // This is a different type from LoadingRotate above; the two names differ only in the case
        // of the first letter.
        stepObj.AddComponent<loadingRotate>();

        scene.Step(); // start (LoadingRotate's extra step) and one frame
        float dt = scene.Time.FrameDuration;
        Assert.Same(circleObj.GetComponent<RectTransform>(), circle.rectComponent);
        // One frame at 200 degrees a second, negative because clockwise. LoadingRotate has had two
        // updates by now, hence the factor 2 below.
        Assert.Equal(-200f * dt, AngleZ(circleObj.Transform), 3);
        Assert.Equal(-180f * dt * 2f, AngleZ(rotateObj.Transform), 3);
        Assert.Equal(-3f, AngleZ(stepObj.Transform), 3);

        circle.Enabled = false;
        float before = AngleZ(circleObj.Transform);
        Steps(10);
        Assert.Equal(before, AngleZ(circleObj.Transform), 4);
        // Eleven frames at 3 degrees each; the disabled circle beside it has not moved.
        Assert.Equal(-33f, AngleZ(stepObj.Transform), 3);

        circle.Enabled = true;
        // The circle is enabled again but turns by scaled time, so a time scale of 0 also holds it
        // still.
        scene.Time.TimeScale = 0f;
        Steps(10);
        Assert.Equal(before, AngleZ(circleObj.Transform), 4);
        Assert.Equal(-63f, AngleZ(stepObj.Transform), 3); // a fixed step a frame, paused or not
    }

    [Fact]
    public void Cross_moves_its_button_only_when_enabled_while_the_other_object_shows()
    {
        SceneObject button = scene.CreateObject("Close");
        RectTransform rect = button.AddComponent<RectTransform>();
        SceneObject other = scene.CreateObject("Banner");
        // The other object is hidden while Cross is first enabled, so that enable step moves
        // nothing.
        other.SetActive(false);
        SceneObject holder = scene.CreateObject("Holder");
        Cross cross = holder.AddComponent<Cross>();
        cross.cro = rect;
        cross.cros1 = other;
        Assert.Equal(2f, cross.x1);
        Assert.Equal(-0.0009759812f, cross.y1);

        scene.Step();
        Assert.Equal(Vector3.Zero, button.Transform.LocalPosition);

        other.SetActive(true);
        scene.Step();
        Assert.Equal(Vector3.Zero, button.Transform.LocalPosition); // no enable step: nothing moves

        // Only a change from off to on runs the enable step again. With the other object now
        // showing, the button goes to x1, y1.
        cross.Enabled = false;
        cross.Enabled = true;
        scene.Step();
        Assert.Equal(new Vector3(2f, -0.0009759812f, 0f), button.Transform.LocalPosition);
    }
}
