using System.Collections;

namespace Valtorin.Engine.Sequences;

/// <summary>
/// A routine of one wait and then one action, as an object that can run again: a wait that comes back at every
/// jump or every death then makes no garbage, where an iterator method makes a new object each time.
/// <see cref="Reset"/> readies it for another run.
/// </summary>
public sealed class WaitThen(object wait, Action then) : IEnumerator
{
    private int step;

    public object? Current { get; private set; }

    /// <summary>Between its first step and its action (a sequence stopped half way leaves it so for good).</summary>
    public bool Running => step == 1;

    public bool MoveNext()
    {
        if (step == 0)
        {
            step = 1;
            Current = wait;
            return true;
        }
        if (step == 1)
        {
            step = 2;
            Current = null;
            then();
        }
        return false;
    }

    public void Reset()
    {
        step = 0;
        Current = null;
    }
}
