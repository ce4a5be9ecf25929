namespace Valtorin.Engine.Core;

/// <summary>Puts an item into a list kept in ascending order of a key, after any equal keys.</summary>
internal static class OrderedInsert
{
    /// <param name="keyOf">A delegate the caller made with itself: a lambda written at the call would be made at
    /// its first use, which may fall in play.</param>
    public static void Into<T>(List<T> list, T item, Func<T, int> keyOf)
    {
        int key = keyOf(item);
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (keyOf(list[mid]) <= key)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        list.Insert(lo, item);
    }
}
