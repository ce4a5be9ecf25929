using Valtorin.Engine.Logging;

namespace Valtorin;

/// <summary>
/// A program-wide list of subscribers. Subscribe appends, unsubscribe removes the last equal entry, and both
/// replace the whole list atomically (copy, change, compare-and-swap, retry). A raise calls the list as it was
/// when the raise began, so changes made by subscribers count from the next raise.
/// </summary>
public sealed class GameEvent<T> where T : Delegate
{
    private T[] subscribers = Array.Empty<T>();

    public int Count => Volatile.Read(ref subscribers).Length;

    /// <summary>The list as it stands now (a copy-free snapshot; it is never changed in place).</summary>
    public IReadOnlyList<T> Subscribers => Volatile.Read(ref subscribers);

    public void Subscribe(T handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        while (true)
        {
            T[] old = Volatile.Read(ref subscribers);
            var next = new T[old.Length + 1];
            old.CopyTo(next, 0);
            next[^1] = handler;
            if (Interlocked.CompareExchange(ref subscribers, next, old) == old)
            {
                return;
            }
        }
    }

    public void Unsubscribe(T handler)
    {
        while (true)
        {
            T[] old = Volatile.Read(ref subscribers);
            int index = Array.LastIndexOf(old, handler);
            if (index < 0)
            {
                return;
            }
            var next = new T[old.Length - 1];
            Array.Copy(old, 0, next, 0, index);
            Array.Copy(old, index + 1, next, index, old.Length - index - 1);
            if (Interlocked.CompareExchange(ref subscribers, next, old) == old)
            {
                return;
            }
        }
    }

    /// <summary>Calls every subscriber in order through <paramref name="invoke"/>. A subscriber that throws is
    /// logged and the others still run.</summary>
    public void Raise(Action<T> invoke)
    {
        T[] list = Volatile.Read(ref subscribers);
        for (int i = 0; i < list.Length; i++)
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

    /// <summary>Drops every subscriber (a test or a new scene starts clean).</summary>
    public void Clear() => Interlocked.Exchange(ref subscribers, Array.Empty<T>());
}
