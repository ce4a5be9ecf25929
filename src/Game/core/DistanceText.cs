using System.Globalization;
using System.Text;

namespace Valtorin;

/// <summary>
/// The run's distance: camera x × 100, rounded half to even, / 100, in single precision, written in general
/// decimal form followed by "m". The HUD and the end menu both use this one piece.
/// </summary>
public static class DistanceText
{
    public static float Distance(float cameraX) => MathF.Round(cameraX * 100f, MidpointRounding.ToEven) / 100f;

    public static string Format(float distance) => distance.ToString("G7", CultureInfo.InvariantCulture) + "m";

    /// <summary>Writes the text into <paramref name="sb"/> without allocating.</summary>
    public static void Write(StringBuilder sb, float distance)
    {
        Span<char> buffer = stackalloc char[24];
        distance.TryFormat(buffer, out int written, "G7", CultureInfo.InvariantCulture);
        sb.Clear();
        sb.Append(buffer[..written]);
        sb.Append('m');
    }
}
