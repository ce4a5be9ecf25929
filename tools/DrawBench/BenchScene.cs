/*
 * Builds what the benchmark draws: a fixed grid of wobbling sprites in the world and a layer of
 * labels over it. Build loads the art through LoadArt, which finds the repository's folders by
 * walking up from the tool's output, and returns the label layer so that the caller can set its
 * frame number.
 */
using System.Numerics;
using Valtorin.Engine.Core;
using Valtorin.Engine.Rendering;

namespace Valtorin.Tools.DrawBench;

/// <summary>The benchmark's scene: a camera, a grid of sprites from the game's art (or one test picture) and labels.</summary>
public static class BenchScene
{
    public static LabelGrid Build(Scene scene, int spriteCount, int labelCount, int distinct)
    {
        Camera camera = scene.CreateObject("Main Camera").AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        List<Sprite> art = LoadArt();
        if (distinct > 0 && distinct < art.Count)
        {
            // Fewer distinct pictures means that more sprites share one, which lets runs compare
            // the cost of switching pictures.
            art.RemoveRange(distinct, art.Count - distinct);
        }
        // Shapes the grid like a 16:9 view: 500 sprites give 30 columns (the root of 888.9,
        // rounded up) and 17 rows. With no sprites rows is 0, but the loop that divides by it does
        // not run.
        int columns = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(spriteCount * 16f / 9f)));
        int rows = (spriteCount + columns - 1) / columns;
        for (int i = 0; i < spriteCount; i++)
        {
            SceneObject o = scene.CreateObject("sprite" + i);
            // The half step centres each sprite in its cell, so the grid stays within 8.5 and 4.5
            // of the middle.
            float x = -8.5f + 17f * (i % columns + 0.5f) / columns;
            float y = -4.5f + 9f * (i / columns + 0.5f) / rows;
            o.Transform.Position = new Vector3(x, y, 0f);
            SpriteRenderer r = o.AddComponent<SpriteRenderer>();
            r.Sprite = art[i % art.Count];
            r.Size = new Vector2(0.6f, 0.6f);
            r.Order = i % 7;
            r.Color = new Color4(1f, 1f, 1f, i % 5 == 0 ? 0.6f : 1f);
            o.AddComponent<Wobble>().Phase = i * 0.37f;
        }
        var labels = new LabelGrid(labelCount);
        DrawRegistry.Of(scene).AddScreenLayer(labels);
        return labels;
    }

    /// <summary>A folder of the repository above the tool's output, or null.</summary>
    public static string? FindRepoFolder(string relative)
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, relative);
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    private static List<Sprite> LoadArt()
    {
        var sprites = new List<Sprite>();
        string? art = FindRepoFolder("src/Game/Assets/Art");
        if (art != null)
        {
            foreach (string sub in new[] { "Characters/01_Fox", "Coin", "Hazards", "UI" })
            {
                string dir = Path.Combine(art, sub);
                if (Directory.Exists(dir))
                {
                    string[] files = Directory.GetFiles(dir, "*.svg");
                    // The file system promises no order, and the order decides which picture each
                    // sprite gets and which ones a distinct limit keeps.
                    Array.Sort(files, StringComparer.Ordinal);
                    foreach (string f in files)
                    {
                        sprites.Add(Sprite.FromSvgFile(f));
                    }
                }
            }
        }
        if (sprites.Count == 0)
        {
            string? fixtures = FindRepoFolder("tests/Engine.Tests/Rendering/Fixtures");
            // Keeps the list from being empty, since Build takes the sprite index modulo its
            // count.
            sprites.Add(Sprite.FromSvgFile(Path.Combine(fixtures ?? ".", "dot.svg")));
        }
        return sprites;
    }
}
