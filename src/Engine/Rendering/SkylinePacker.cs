namespace Valtorin.Engine.Rendering;

/// <summary>
/// Places rectangles in a fixed area, each as low as it goes along a skyline (the top edge of what is placed so far),
/// which fills a page well in whatever order the rectangles come: rasters arrive in the order they are made, not
/// sorted by height, so rows of a fixed height (shelves) would leave much of a page empty.
/// </summary>
internal sealed class SkylinePacker
{
    // Segments of the skyline, left to right, covering the whole width: X, the height reached (Y) and their width.
    private readonly List<(int X, int Y, int Width)> nodes = new();

    public SkylinePacker(int width, int height)
    {
        Width = width;
        Height = height;
        nodes.Add((0, 0, width));
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The highest point reached (rows in use).</summary>
    public int UsedHeight { get; private set; }

    /// <summary>A place for a <paramref name="width"/> × <paramref name="height"/> rectangle: the one whose top ends
    /// lowest (then the narrowest segment); false when it does not fit.</summary>
    public bool TryPlace(int width, int height, out int x, out int y)
    {
        x = y = 0;
        if (width <= 0 || height <= 0 || width > Width || height > Height)
        {
            return false;
        }
        int bestIndex = -1, bestTop = int.MaxValue, bestSegment = int.MaxValue;
        for (int i = 0; i < nodes.Count; i++)
        {
            int at = Fits(i, width, height);
            if (at >= 0 && (at + height < bestTop || (at + height == bestTop && nodes[i].Width < bestSegment)))
            {
                bestIndex = i;
                bestTop = at + height;
                bestSegment = nodes[i].Width;
                y = at;
            }
        }
        if (bestIndex < 0)
        {
            return false;
        }
        x = nodes[bestIndex].X;
        Raise(bestIndex, x, y + height, width);
        UsedHeight = Math.Max(UsedHeight, y + height);
        return true;
    }

    /// <summary>The y at which the rectangle sits when its left edge is at segment <paramref name="index"/>, or -1.</summary>
    private int Fits(int index, int width, int height)
    {
        int x = nodes[index].X;
        if (x + width > Width)
        {
            return -1;
        }
        int y = 0;
        for (int i = index, left = width; left > 0; i++)
        {
            y = Math.Max(y, nodes[i].Y);
            if (y + height > Height)
            {
                return -1;
            }
            left -= nodes[i].Width;
        }
        return y;
    }

    /// <summary>Puts a new segment of the placed rectangle's top in at <paramref name="index"/>, cuts the segments it
    /// covers, and joins neighbours of equal height.</summary>
    private void Raise(int index, int x, int top, int width)
    {
        nodes.Insert(index, (x, top, width));
        int end = x + width;
        int i = index + 1;
        while (i < nodes.Count && nodes[i].X < end)
        {
            (int nx, int ny, int nw) = nodes[i];
            int cut = end - nx;
            if (nw <= cut)
            {
                nodes.RemoveAt(i);
                continue;
            }
            nodes[i] = (nx + cut, ny, nw - cut);
            break;
        }
        for (int k = 0; k + 1 < nodes.Count;)
        {
            if (nodes[k].Y == nodes[k + 1].Y)
            {
                nodes[k] = (nodes[k].X, nodes[k].Y, nodes[k].Width + nodes[k + 1].Width);
                nodes.RemoveAt(k + 1);
            }
            else
            {
                k++;
            }
        }
    }
}
