using System.Numerics;

namespace Valtorin.Engine.Input;

/// <summary>
/// The presses and releases of one key or button, noted as the window reports them and handed on one a frame, so
/// a press that goes down and up between two frames is still down for one frame, and two quick presses are two.
/// A report of the state already noted (key repeat, a poll that agrees) changes nothing. Each edge keeps the
/// position it happened at. Fixed storage: noting and stepping allocate nothing.
/// </summary>
public sealed class EdgeQueue
{
    /// <summary>Edges kept waiting. Past it a new edge cancels the newest waiting one (that press is dropped),
    /// so the state handed on still ends as the device's.</summary>
    public const int Capacity = 8;

    private readonly Vector2[] places = new Vector2[Capacity];
    private int head;
    private bool noted;

    /// <summary>Down as handed on by the last <see cref="Step"/>.</summary>
    public bool Down { get; private set; }

    /// <summary>Edges noted and not yet handed on.</summary>
    public int Waiting { get; private set; }

    /// <summary>The device went down or up (any thread that also calls <see cref="Step"/> under the same lock).</summary>
    public void Note(bool down, Vector2 at = default)
    {
        if (down == noted)
        {
            return;
        }
        noted = down;
        if (Waiting == Capacity)
        {
            Waiting--; // edges alternate: the newest waiting one went the other way, and the pair is one lost press
            return;
        }
        places[(head + Waiting) % Capacity] = at;
        Waiting++;
    }

    /// <summary>Once a frame: hands on the oldest waiting edge, if any; <see cref="Down"/> is then its state and
    /// <paramref name="at"/> where it happened.</summary>
    public bool Step(out Vector2 at)
    {
        if (Waiting == 0)
        {
            at = default;
            return false;
        }
        at = places[head];
        head = (head + 1) % Capacity;
        Waiting--;
        Down = !Down;
        return true;
    }
}
