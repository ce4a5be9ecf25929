namespace Valtorin.Engine.Rendering;

/// <summary>
/// The world's drawing order: sorting layer, then order in the layer, then creation (older first), so equal keys
/// keep a stable order. Insertion sort: the list barely changes between frames, so a frame costs one pass, and
/// unlike <c>List.Sort</c> with a comparer it allocates nothing.
/// </summary>
public static class DrawOrder
{
    public static int Compare(SpriteRenderer a, SpriteRenderer b) => Compare(a.SortingLayer, a.Order, a.CreationIndex, b.SortingLayer, b.Order, b.CreationIndex);

    public static int Compare(ParticleBurst a, ParticleBurst b) => Compare(a.SortingLayer, a.Order, a.CreationIndex, b.SortingLayer, b.Order, b.CreationIndex);

    public static void Sort(Span<SpriteRenderer> items)
    {
        for (int i = 1; i < items.Length; i++)
        {
            SpriteRenderer x = items[i];
            int j = i - 1;
            while (j >= 0 && Compare(items[j], x) > 0)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = x;
        }
    }

    public static void Sort(Span<ParticleBurst> items)
    {
        for (int i = 1; i < items.Length; i++)
        {
            ParticleBurst x = items[i];
            int j = i - 1;
            while (j >= 0 && Compare(items[j], x) > 0)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = x;
        }
    }

    private static int Compare(int layerA, int orderA, int createdA, int layerB, int orderB, int createdB)
    {
        if (layerA != layerB)
        {
            return layerA < layerB ? -1 : 1;
        }
        if (orderA != orderB)
        {
            return orderA < orderB ? -1 : 1;
        }
        return createdA.CompareTo(createdB);
    }
}
