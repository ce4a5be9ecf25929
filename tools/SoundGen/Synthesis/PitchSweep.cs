namespace Valtorin.SoundGen.Synthesis;

/// <summary>
/// Glide from <see cref="StartHz"/> to <see cref="EndHz"/> over <see cref="Seconds"/>, even in pitch
/// (exponential in Hz), then hold. <see cref="Curve"/> above 1 lingers near the start, below 1 near the end.
/// </summary>
public sealed record PitchSweep(double StartHz, double EndHz, double Seconds, double Curve = 1.0)
{
    public static PitchSweep Constant(double hz) => new(hz, hz, 0.0);

    public double At(double t)
    {
        if (Seconds <= 0.0 || t >= Seconds)
        {
            return EndHz;
        }

        double x = Math.Pow(Math.Max(t, 0.0) / Seconds, Curve);
        return StartHz * Math.Pow(EndHz / StartHz, x);
    }
}
