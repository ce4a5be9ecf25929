namespace Valtorin.SoundGen.Synthesis;

/// <summary>Conversions between linear amplitude (1 = full scale) and dBFS.</summary>
public static class Decibels
{
    /// <summary>Floor for silence, so the log of zero prints as a number.</summary>
    public const double Silence = -120.0;

    public static double FromLinear(double amplitude) =>
        amplitude <= 1e-6 ? Silence : 20.0 * Math.Log10(amplitude);

    public static double ToLinear(double decibels) => Math.Pow(10.0, decibels / 20.0);
}
