/*
 * Checks small shared helpers against results that can be worked out by hand: distance text,
 * smooth damping, booleans stored as ints and the frame bands of the swing. No game scene is
 * needed, so the tests call the static helpers or a SettingsStore directly.
 */
using System.Text;
using Valtorin.Engine.Settings;

namespace Valtorin.Game.Tests.Core;

public class SharedHelpersTests
{
    /// <summary>
    /// 0.125 and 0.375 are exact in binary and so are true ties: 12.5 hundredths goes down to the
    /// even 12, and 37.5 goes up to 38. The row with 250.5 shows that no trailing zero is written.
    /// </summary>
    [Theory]
    [InlineData(7f, "7m")]
    [InlineData(0.125f, "0.12m")]
    [InlineData(0.375f, "0.38m")]
    [InlineData(0f, "0m")]
    [InlineData(12.3456f, "12.35m")]
    [InlineData(250.5f, "250.5m")]
    public void Distance_text_rounds_half_to_even_hundredths(float cameraX, string expected)
    {
        float d = DistanceText.Distance(cameraX);
        Assert.Equal(expected, DistanceText.Format(d));
        // Starts with old text, so the check also shows that Write replaces the content and does
        // not append to it.
        var sb = new StringBuilder("old");
        DistanceText.Write(sb, d);
        Assert.Equal(expected, sb.ToString());
    }

    [Fact]
    public void Smooth_damp_matches_a_step_worked_by_hand()
    {
        // T = 1, dt = 1/60: omega = 2, x = 1/30, e = 1/(1 + x + 0.48x² + 0.235x³).
        float v = 0f;
        float result = GameMath.SmoothDamp(0f, 10f, ref v, 1f, 1f / 60f);
        double x = 1.0 / 30.0;
        double e = 1.0 / (1.0 + x + 0.48 * x * x + 0.235 * x * x * x);
        // Current minus target, 0 - 10. Then temp is -20/60 = -1/3, which gives a velocity of
        // about 0.645 and a position of about 0.0052 after the step.
        double change = -10.0;
        double temp = (0.0 + 2.0 * change) / 60.0;
        double vExpected = (0.0 - 2.0 * temp) * e;
        double rExpected = 10.0 + (change + temp) * e;
        Assert.Equal(rExpected, result, 4);
        Assert.Equal(vExpected, v, 4);
    }

    [Fact]
    public void Smooth_damp_never_passes_the_target_and_reaches_it()
    {
        float v = 0f, x = 0f;
        // 600 steps of 1/60 make ten seconds, ten times the smooth time, enough for x to round to
        // 5.00.
        for (int i = 0; i < 600; i++)
        {
            x = GameMath.SmoothDamp(x, 5f, ref v, 1f, 1f / 60f);
            Assert.True(x <= 5f, $"passed the target at frame {i}: {x}");
        }
        Assert.Equal(5f, x, 2);
        // A step that would overshoot lands exactly on the target with no velocity left.
        float v2 = 100f;
        Assert.Equal(1f, GameMath.SmoothDamp(0.99f, 1f, ref v2, 0.1f, 0.5f));
        Assert.Equal(0f, v2);
    }

    /// <summary>
    /// Only the exact value 1 reads as true; 2 and -1 show that being non-zero is not enough.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Booleans_are_the_int_one(int stored, bool expected)
    {
        var s = new SettingsStore(null);
        s.SetInt("k", stored);
        Assert.Equal(expected, s.GetBool("k"));
    }

    [Fact]
    public void Boolean_defaults_and_writes()
    {
        var s = new SettingsStore(null);
        Assert.False(s.GetBool("absent"));
        Assert.True(s.GetBool("absent", true));
        Assert.True(s.SetBool("b", true));
        Assert.Equal(1, s.GetInt("b"));
        s.SetBool("b", false);
        Assert.Equal(0, s.GetInt("b"));
    }

    /// <summary>
    /// The turn flag is separate from the index: going forward, 49.89 and 49.95 both give frame 10,
    /// but only the second turns. An angle in no band gives -1, such as 100 forward or 309.9
    /// backward.
    /// </summary>
    [Theory]
    [InlineData(49.95f, true, 10, true)]
    [InlineData(311f, false, 22, true)]
    [InlineData(360f, true, 4, false)]
    [InlineData(0f, true, 5, false)]
    [InlineData(49.89f, true, 10, false)]
    [InlineData(100f, true, -1, false)]
    [InlineData(38f, false, 12, false)]
    [InlineData(45f, false, 11, false)]
    [InlineData(309.9f, false, -1, false)]
    public void Swing_frame_bands(float z, bool forward, int index, bool turns)
    {
        bool turn;
        int got = forward ? SwingFrames.Forward(z, out turn) : SwingFrames.Backward(z, out turn);
        Assert.Equal(index, got);
        Assert.Equal(turns, turn);
    }
}
