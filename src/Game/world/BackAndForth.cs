namespace Valtorin;

/// <summary>The turning rules the back-and-forth movers share, on the coordinate each of them tests.</summary>
internal static class BackAndForth
{
    /// <summary>How close to an end counts as arrived.</summary>
    public const float ArrivalTolerance = 0.1f;

    /// <summary>The direction step: near the start with the end armed, head to the end; short of the end with the
    /// start armed, head back. Tells which of the two rules fired (both may, the second wins).</summary>
    public static void Direction(float c, float start, float end, ref bool toEnd, ref bool endDir, ref bool startDir,
        out bool headedToEnd, out bool headedToStart)
    {
        headedToEnd = c >= start && c <= start + 5f && endDir;
        if (headedToEnd)
        {
            toEnd = true;
            startDir = false;
        }
        headedToStart = c <= end && startDir;
        if (headedToStart)
        {
            toEnd = false;
            endDir = false;
        }
    }

    /// <summary>After the move: arriving near an end arms the turn for the next frame.</summary>
    public static void Arrival(float c, float start, float end, bool toEnd, ref bool endDir, ref bool startDir)
    {
        if (toEnd && c >= end - ArrivalTolerance)
        {
            endDir = false;
            startDir = true;
        }
        else if (!toEnd && c <= start + ArrivalTolerance)
        {
            endDir = true;
            startDir = false;
        }
    }
}
