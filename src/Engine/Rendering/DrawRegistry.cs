using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Valtorin.Engine.Core;

namespace Valtorin.Engine.Rendering;

/// <summary>
/// What a scene has to draw: its enabled sprite renderers, particle bursts and cameras (they register themselves
/// when enabled and leave when disabled) and the screen layers drawn after the world. Headless runs keep the lists and draw nothing. Reading and sorting allocate nothing.
/// </summary>
public sealed class DrawRegistry
{
    private static readonly ConditionalWeakTable<Scene, DrawRegistry> Registries = new();

    private readonly List<SpriteRenderer> renderers = new();
    private readonly List<ParticleBurst> bursts = new();
    private readonly List<Camera> cameras = new();
    private readonly List<IScreenLayer> layers = new();
    private readonly List<int> layerOrders = new();
    private int readiedRenderers;
    private int readiedBursts;

    /// <summary>The registry of a scene, made on first use.</summary>
    public static DrawRegistry Of(Scene scene) => Registries.GetValue(scene, static _ => new DrawRegistry());

    /// <summary>Enabled renderers; sorted into drawing order by <see cref="SortForDrawing"/>.</summary>
    public IReadOnlyList<SpriteRenderer> Renderers => renderers;

    public IReadOnlyList<ParticleBurst> Bursts => bursts;

    /// <summary>Screen layers in drawing order (lower order first, then the earlier added).</summary>
    public IReadOnlyList<IScreenLayer> ScreenLayers => layers;

    /// <summary>The view of the last drawn frame, for code that places screen things at world points. Before the
    /// first drawn frame (and headless) it is the default 1920×1080 view of the first camera.</summary>
    public WorldView View { get; internal set; } = WorldView.Compute(1920, 1080, 0f, 0f, 5f);

    /// <summary>The first enabled camera on an active object, by creation order; null when there is none.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            for (int i = 0; i < cameras.Count; i++)
            {
                Camera c = cameras[i];
                if (c.IsActiveAndEnabled && (best == null || c.CreationIndex < best.CreationIndex))
                {
                    best = c;
                }
            }
            return best;
        }
    }

    /// <summary>Adds a layer drawn after the world; lower <paramref name="order"/> draws first. Set-up time.</summary>
    public void AddScreenLayer(IScreenLayer layer, int order = 0)
    {
        if (layers.Contains(layer))
        {
            return;
        }
        int at = layers.Count;
        while (at > 0 && layerOrders[at - 1] > order)
        {
            at--;
        }
        layers.Insert(at, layer);
        layerOrders.Insert(at, order);
    }

    public void RemoveScreenLayer(IScreenLayer layer)
    {
        int i = layers.IndexOf(layer);
        if (i >= 0)
        {
            layers.RemoveAt(i);
            layerOrders.RemoveAt(i);
        }
    }

    /// <summary>Sorts the renderers and bursts in place into drawing order. Allocates nothing.</summary>
    public void SortForDrawing()
    {
        DrawOrder.Sort(CollectionsMarshal.AsSpan(renderers));
        DrawOrder.Sort(CollectionsMarshal.AsSpan(bursts));
    }

    /// <summary>Room for one more renderer readied while hidden (<see cref="Scene.Prepare"/>), on top of all those
    /// enabled now and readied before, so that showing the readied ones does not grow the list.</summary>
    internal void MakeRoom(SpriteRenderer r)
    {
        readiedRenderers++;
        renderers.EnsureCapacity(renderers.Count + readiedRenderers);
    }

    internal void MakeRoom(ParticleBurst b)
    {
        readiedBursts++;
        bursts.EnsureCapacity(bursts.Count + readiedBursts);
    }

    internal void Add(SpriteRenderer r)
    {
        if (!renderers.Contains(r))
        {
            renderers.Add(r);
        }
    }

    internal void Remove(SpriteRenderer r) => renderers.Remove(r);

    internal void Add(ParticleBurst b)
    {
        if (!bursts.Contains(b))
        {
            bursts.Add(b);
        }
    }

    internal void Remove(ParticleBurst b) => bursts.Remove(b);

    internal void Add(Camera c)
    {
        if (!cameras.Contains(c))
        {
            cameras.Add(c);
        }
    }

    internal void Remove(Camera c) => cameras.Remove(c);
}
