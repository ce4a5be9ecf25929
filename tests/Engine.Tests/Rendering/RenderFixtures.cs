using System.Runtime.CompilerServices;
using Valtorin.Engine.Rendering;

// Not ".Rendering": that would hide the engine's Rendering namespace from tests that name it partly.
namespace Valtorin.Engine.Tests.Drawing;

/// <summary>The small SVG files beside these tests.</summary>
internal static class RenderFixtures
{
    public static string Folder { get; } = Path.Combine(Here(), "Fixtures");

    /// <summary>A 1×1 world-unit picture: a red disc with a blue square in its top-left corner.</summary>
    public static Sprite Dot() => Sprite.FromSvgFile(Path.Combine(Folder, "dot.svg"));

    public static Sprite Named(string name) => new(name, Path.Combine(Folder, "dot.svg"), 1f, 1f);

    private static string Here([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;
}
