using System.Numerics;
using Valtorin.Engine.Core;

namespace Valtorin;

/// <summary>The one turn the loading widgets share: about the object's own z axis, negative clockwise on screen.</summary>
public static class Spin
{
    /// <summary>Turns <paramref name="t"/> by <paramref name="degrees"/> about its own z. No allocation.</summary>
    public static void AboutZ(Transform t, float degrees) =>
        // Normalised each time, so thousands of small turns do not drift into a scale.
        t.LocalRotation = Quaternion.Normalize(t.LocalRotation * Rotation.AboutZ(degrees));
}
