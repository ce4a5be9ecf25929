/*
 * Builds small scenes, steps them, and checks the list that DrawRegistry keeps for drawing and the
 * camera it picks. Each scene has its registry through DrawRegistry.Of, and a test steps the scene
 * after adding components before it asks for that registry. The Sorted helper sorts the registry's
 * own list in place and returns the names in draw order, so the ordering test can compare whole
 * sequences after each change.
 */
using Valtorin.Engine.Core;
using Valtorin.Engine.Rendering;

// Not ".Rendering": that would hide the engine's Rendering namespace from tests that name it partly.
namespace Valtorin.Engine.Tests.Drawing;

public class DrawOrderTests
{
    [Fact]
    public void Renderers_draw_by_layer_then_order_then_creation_and_only_while_enabled()
    {
        var scene = new Scene();
        // name, layer, order, in creation order
        (string Name, int Layer, int Order)[] made =
        {
            ("hud", 5, 0), ("ground", 0, 0), ("coin", 1, 2), ("player", 1, 1), ("rope", 1, 1), ("sky", -1, 9), ("stone", 1, 2),
        };
        var byName = new Dictionary<string, SpriteRenderer>();
        foreach ((string name, int layer, int order) in made)
        {
            SpriteRenderer r = scene.CreateObject(name).AddComponent<SpriteRenderer>();
            r.SortingLayer = layer;
            r.Order = order;
            byName[name] = r;
        }
        scene.Step();
        // Sky comes first because layer -1 outranks its order of 9. Player and rope tie at layer
        // 1, order 1, and coin and stone at layer 1, order 2, so creation order decides both
        // pairs.
        Assert.Equal(new[] { "sky", "ground", "player", "rope", "coin", "stone", "hud" }, Sorted(scene));

        byName["player"].SceneObject.SetActive(false);
        byName["coin"].Enabled = false;
        byName["sky"].SortingLayer = 3;
        scene.Step();
        Assert.Equal(new[] { "ground", "rope", "stone", "sky", "hud" }, Sorted(scene));

        byName["player"].SceneObject.SetActive(true); // comes back in its creation place, not at the end
        byName["coin"].Enabled = true;
        scene.Step();
        Assert.Equal(new[] { "ground", "player", "rope", "coin", "stone", "sky", "hud" }, Sorted(scene));

        scene.Destroy(byName["rope"].SceneObject);
        scene.Step();
        Assert.DoesNotContain(byName["rope"], DrawRegistry.Of(scene).Renderers);
    }

    [Fact]
    public void Sorting_a_sorted_list_allocates_nothing()
    {
        var scene = new Scene();
        for (int i = 0; i < 200; i++)
        {
            SpriteRenderer r = scene.CreateObject("s" + i).AddComponent<SpriteRenderer>();
            // The two remainders repeat together every 15 objects, so 200 renderers share 15 layer
            // and order pairs and most comparisons need the creation tie-break.
            r.SortingLayer = (i * 7) % 5;
            r.Order = (i * 13) % 3;
        }
        scene.Step();
        DrawRegistry registry = DrawRegistry.Of(scene);
        // The first sort stays outside the measurement, as it has real reordering to do and may
        // run code for the first time.
        registry.SortForDrawing();
        long before = GC.GetAllocatedBytesForCurrentThread();
        registry.SortForDrawing();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        for (int i = 1; i < registry.Renderers.Count; i++)
        {
            // Strictly below zero: two renderers comparing equal would leave their draw order
            // undefined.
            Assert.True(DrawOrder.Compare(registry.Renderers[i - 1], registry.Renderers[i]) < 0);
        }
    }

    [Fact]
    public void The_first_enabled_camera_by_creation_is_the_main_one()
    {
        var scene = new Scene();
        Camera first = scene.CreateObject("Main Camera").AddComponent<Camera>();
        Camera second = scene.CreateObject("Other").AddComponent<Camera>();
        scene.Step();
        DrawRegistry registry = DrawRegistry.Of(scene);
        Assert.Same(first, registry.MainCamera);
        // No step follows, so the registry must answer for the new state at once.
        first.SceneObject.SetActive(false);
        Assert.Same(second, registry.MainCamera);
    }

    private static string[] Sorted(Scene scene)
    {
        DrawRegistry registry = DrawRegistry.Of(scene);
        registry.SortForDrawing();
        var names = new string[registry.Renderers.Count];
        for (int i = 0; i < names.Length; i++)
        {
            names[i] = registry.Renderers[i].Name;
        }
        return names;
    }
}
