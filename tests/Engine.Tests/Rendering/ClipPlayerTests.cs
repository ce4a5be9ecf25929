/*
 * Checks clip sampling on its own and then playback through a ClipPlayer on a scene object. The
 * tests share the Pulse clip, whose peak at 0.5 s is reached after 30 steps and whose end at 1 s
 * after 60. Playback combines the sampled values with the pose the object had when the clip first
 * started, so the expected numbers mix both.
 */
using System.Numerics;
using Valtorin.Engine.Core;
using Valtorin.Engine.Rendering;

// Not ".Rendering": that would hide the engine's Rendering namespace from tests that name it partly.
namespace Valtorin.Engine.Tests.Drawing;

public class ClipPlayerTests
{
    // A pulse: grows to 1.2 at 0.5 s, back at 1 s; rises 0.5 and fades to half on the way.
    private static AnimationClip Pulse(bool loop = false) => new("PlayButton", new[]
    {
        ClipKeyframe.At(0f),
        ClipKeyframe.At(0.5f) with { Scale = new Vector2(1.2f, 1.2f), Offset = new Vector2(0f, 0.5f), Alpha = 0.5f, Rotation = 90f },
        ClipKeyframe.At(1f),
    }, loop);

    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(0.25f, 1.1f)]
    [InlineData(0.5f, 1.2f)]
    [InlineData(0.75f, 1.1f)]
    [InlineData(1f, 1f)]
    [InlineData(5f, 1f)]
    public void Sampling_blends_between_keyframes_and_holds_at_the_ends(float time, float scale)
    {
        // Halfway to the peak, at 0.25 s, the scale is 1 + 0.5 · 0.2 = 1.1. The times -1 and 5 lie
        // outside the clip and give the first and last keyframe.
        Assert.Equal(scale, Pulse().Sample(time).Scale.X, 4);
    }

    [Fact]
    public void A_looping_clip_wraps()
    {
        // 2.25 s wraps to 0.25 s and so to 1.1; a clip that does not loop would hold its final
        // scale of 1.
        Assert.Equal(1.1f, Pulse(loop: true).Sample(2.25f).Scale.X, 4);
    }

    [Fact]
    public void Playing_moves_the_object_relative_to_its_pose_and_a_replay_does_not_drift()
    {
        var scene = new Scene();
        SceneObject button = scene.CreateObject("PlayButton");
        button.Transform.LocalPosition = new Vector3(2f, 3f, 0f);
        button.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        SpriteRenderer r = button.AddComponent<SpriteRenderer>();
        r.Color = new Color4(1f, 1f, 1f, 0.8f);
        ClipPlayer player = button.AddComponent<ClipPlayer>();
        player.AddClip(Pulse());
        scene.Step();

        player.Play("PlayButton");
        Assert.True(player.IsPlaying);
        for (int i = 0; i < 30; i++)
        {
            scene.Step();
        }
        // At the peak, scale and alpha multiply the starting values (2 · 1.2 = 2.4 and 0.8 · 0.5 =
        // 0.4), while the offset is added: 3 + 0.5 = 3.5, not enlarged by the object's own scale.
        Assert.Equal(2.4f, button.Transform.LocalScale.X, 3);
        Assert.Equal(3.5f, button.Transform.LocalPosition.Y, 3);
        Assert.Equal(0.4f, r.Color.A, 3);
        Assert.Equal(90f, button.Transform.LocalEulerAngles.Z, 1);

        player.Play("PlayButton"); // restart mid-way: the pose it started from is kept
        // 90 steps are 1.5 s, longer than the clip, so it has ended. Had the restart taken the
        // mid-way pose as its base, the object would be left at scale 2.4 and y = 3.5.
        for (int i = 0; i < 90; i++)
        {
            scene.Step();
        }
        Assert.False(player.IsPlaying);
        Assert.Equal(new Vector3(2f, 3f, 0f), button.Transform.LocalPosition);
        Assert.Equal(2f, button.Transform.LocalScale.X, 4);
        Assert.Equal(0.8f, r.Color.A, 4);
    }

    [Fact]
    public void An_unknown_clip_is_a_warning_and_changes_nothing()
    {
        using var log = new LogCapture();
        var scene = new Scene();
        ClipPlayer player = scene.CreateObject("x").AddComponent<ClipPlayer>();
        scene.Step();
        // An unknown name must not throw: the player stays stopped, and the warning in the
        // captured log is the only trace of the call.
        player.Play("Missing");
        Assert.False(player.IsPlaying);
        Assert.Contains(log.Sink.Lines, l => l.Level == Logging.LogLevel.Warning && l.Text.Contains("no clip \"Missing\""));
    }

    [Fact]
    public void An_unscaled_clip_runs_while_the_game_is_paused()
    {
        var scene = new Scene();
        ClipPlayer player = scene.CreateObject("menu").AddComponent<ClipPlayer>();
        player.AddClip(Pulse());
        player.UseUnscaledTime = true;
        scene.Step();
        // Scaled time stands still from here on, so only a player that reads unscaled time can
        // reach the peak; otherwise the scale would stay at 1.
        scene.Time.TimeScale = 0f;
        player.Play("PlayButton");
        for (int i = 0; i < 30; i++)
        {
            scene.Step();
        }
        Assert.Equal(1.2f, player.Transform.LocalScale.X, 3);
    }
}
