/*
 * Keeps a routine's nested enumerators and current wait, which SequenceRunner sets at each yield
 * and tests before resuming.
 */
using System.Collections;
using Valtorin.Engine.Core;

namespace Valtorin.Engine.Sequences;

internal enum WaitKind
{
    NextFrame,
    GameTime,
    RealTime,
    Until,
    Task,
    EndOfFrame,
}

/// <summary>One running timed sequence. Records are pooled and reused, hence the generation count.</summary>
internal sealed class Sequence
{
    public readonly List<IEnumerator> Stack = new(4);

    public Component Owner = null!;
    public string? Name;
    public int Generation;
    public bool Running;
    public WaitKind Wait;
    public double Deadline;
    public Func<bool>? Until;
    public Task? Task;
    /// <summary>
    /// Earliest frame to resume in: a null yielded in frame 10 sets 11.
    /// </summary>
    public long ReadyFrame;

    public void Clear()
    {
        Stack.Clear();
        Owner = null!;
        Name = null;
        Until = null;
        Task = null;
        Running = false;
        // Outdates handles already given out, so they cannot stop the record's next run.
        Generation++;
    }
}
