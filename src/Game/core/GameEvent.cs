using Valtorin.Engine.Logging;

namespace Valtorin;

/// <summary>
/// A program-wide list of subscribers. Subscribe appends, unsubscribe removes the last equal entry; both are safe
/// from any thread. A raise calls the list as it was when the raise began, so changes made by subscribers count
/// from the next raise.
/// <para>The list is changed in place while no raise reads it, so that subscribers that come and go with their
/// objects (the coins of every block shown and hidden) allocate nothing; the first change made during a raise
/// works on a copy, and the raise goes on over the list it began with.</para>
/// </summary>
public sealed class GameEvent<T> where T : Delegate
{
    private readonly object gate = new();
    // Room for the subscribers play brings (the wiring and a few blocks' coins), and a second array of the same
    // size for the copy a change during a raise needs: kept and swapped, never made in play.
    private const int InitialCapacity = 32;
    private T[] items = new T[InitialCapacity];
    private int count;
    // Raises running now, and whether one of them reads the current `items`: then a change copies first (once:
    // the copy is this list's own until another raise begins).
    private int raising;
    private bool shared;
    private T[]? spare = new T[InitialCapacity];

    public int Count
    {
        get
        {
            lock (gate)
            {
                return count;
            }
        }
    }

    /// <summary>A copy of the list as it stands now (allocates; for tests and checks).</summary>
    public IReadOnlyList<T> Subscribers
    {
        get
        {
            lock (gate)
            {
                return items.AsSpan(0, count).ToArray();
            }
        }
    }

    public void Subscribe(T handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        lock (gate)
        {
            if (shared || count == items.Length)
            {
                Replace(count == items.Length ? Math.Max(InitialCapacity, count * 2) : items.Length);
            }
            items[count++] = handler;
        }
    }

    public void Unsubscribe(T handler)
    {
        lock (gate)
        {
            int index = count - 1;
            while (index >= 0 && !items[index].Equals(handler))
            {
                index--;
            }
            if (index < 0)
            {
                return;
            }
            if (shared)
            {
                Replace(items.Length);
            }
            Array.Copy(items, index + 1, items, index, count - index - 1);
            items[--count] = null!;
        }
    }

    /// <summary>Calls every subscriber in order through <paramref name="invoke"/>. A subscriber that throws is
    /// logged and the others still run.</summary>
    public void Raise(Action<T> invoke)
    {
        T[] list;
        int n;
        lock (gate)
        {
            list = items;
            n = count;
            raising++;
            shared = true;
        }
        try
        {
            for (int i = 0; i < n; i++)
            {
                try
                {
                    invoke(list[i]);
                }
                catch (Exception e)
                {
                    Log.Exception(e, list[i].Target, "event handler " + list[i].Method.Name);
                }
            }
        }
        finally
        {
            lock (gate)
            {
                if (--raising == 0)
                {
                    shared = false;
                    if (list != items)
                    {
                        Array.Clear(list);
                        spare = list;
                    }
                }
            }
        }
    }

    /// <summary>Drops every subscriber (a test or a new scene starts clean).</summary>
    public void Clear()
    {
        lock (gate)
        {
            if (shared)
            {
                items = Array.Empty<T>();
                shared = false;
            }
            else
            {
                Array.Clear(items, 0, count);
            }
            count = 0;
        }
    }

    /// <summary>Moves the list to a new array of <paramref name="capacity"/>; the old one stays as it was for the
    /// raises that read it. Called under the gate.</summary>
    private void Replace(int capacity)
    {
        T[] next = spare != null && spare.Length == capacity ? spare : new T[capacity];
        spare = null;
        Array.Copy(items, next, count);
        items = next;
        shared = false;
    }
}
