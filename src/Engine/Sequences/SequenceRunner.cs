using System.Collections;
using Valtorin.Engine.Core;
using Valtorin.Engine.Logging;
using Valtorin.Engine.Time;

namespace Valtorin.Engine.Sequences;

/// <summary>
/// Runs the timed sequences of every component. A sequence runs to its first wait when it is started, then
/// resumes at frame step 6 (next frame, game time, real time, condition, task) or step 8 (end of frame).
/// Records are pooled, so a steady game allocates nothing here.
/// </summary>
public sealed class SequenceRunner
{
    private readonly GameClock clock;
    // Records made up front: a game keeps a handful running at a time (jumps, menu waits, toggles), and a player
    // tapping at a wall, where jumps are not counted, a few dozen for a second; play never has to make one.
    private const int InitialRecords = 64;

    private readonly List<Sequence> running = new(InitialRecords);
    private readonly Stack<Sequence> pool = new(InitialRecords);

    internal SequenceRunner(GameClock clock)
    {
        this.clock = clock;
        for (int i = 0; i < InitialRecords; i++)
        {
            pool.Push(new Sequence());
        }
    }

    public int RunningCount => running.Count;

    internal SequenceHandle Start(Component owner, IEnumerator routine, string? name)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Sequence '{name ?? routine.GetType().Name}' not started: {owner} is not active.");
            return default;
        }
        Sequence s = pool.Count > 0 ? pool.Pop() : new Sequence();
        s.Owner = owner;
        s.Name = name;
        s.Running = true;
        s.Stack.Add(routine);
        var handle = new SequenceHandle(s, s.Generation);
        running.Add(s);
        Advance(s);
        return handle;
    }

    internal void Stop(SequenceHandle handle)
    {
        if (handle.IsRunning)
        {
            End(handle.Sequence!);
        }
    }

    internal void StopByName(Component owner, string name)
    {
        for (int i = 0; i < running.Count; i++)
        {
            Sequence s = running[i];
            if (s.Running && s.Owner == owner && s.Name == name)
            {
                End(s);
            }
        }
    }

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < running.Count; i++)
        {
            Sequence s = running[i];
            if (s.Running && s.Owner == owner)
            {
                End(s);
            }
        }
    }

    /// <summary>Frame step 6.</summary>
    internal void ResumeFrame() => Resume(endOfFrame: false);

    /// <summary>Frame step 8.</summary>
    internal void ResumeEndOfFrame() => Resume(endOfFrame: true);

    private void Resume(bool endOfFrame)
    {
        long frame = clock.FrameCount;
        int count = running.Count;
        for (int i = 0; i < count && i < running.Count; i++)
        {
            Sequence s = running[i];
            if (!s.Running || s.ReadyFrame > frame || (s.Wait == WaitKind.EndOfFrame) != endOfFrame)
            {
                continue;
            }
            if (IsDue(s))
            {
                Advance(s);
            }
        }
        // Ended records go back to the pool only here, so that no walk sees a reused record.
        for (int i = running.Count - 1; i >= 0; i--)
        {
            if (!running[i].Running)
            {
                Sequence s = running[i];
                running.RemoveAt(i);
                pool.Push(s);
            }
        }
    }

    private bool IsDue(Sequence s)
    {
        switch (s.Wait)
        {
            case WaitKind.GameTime:
                return clock.GameTimeExact >= s.Deadline;
            case WaitKind.RealTime:
                return clock.RealTimeExact >= s.Deadline;
            case WaitKind.Until:
                try
                {
                    return s.Until!();
                }
                catch (Exception e)
                {
                    Log.Exception(e, s.Owner, "sequence condition");
                    End(s);
                    return false;
                }
            case WaitKind.Task:
                return s.Task!.IsCompleted;
            default:
                return true;
        }
    }

    /// <summary>Runs the sequence up to its next wait, or its end.</summary>
    private void Advance(Sequence s)
    {
        while (s.Running)
        {
            IEnumerator top = s.Stack[^1];
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, s.Owner, "sequence " + (s.Name ?? top.GetType().Name));
                End(s);
                return;
            }
            if (!s.Running)
            {
                return; // the sequence stopped itself or its owner went away
            }
            if (!more)
            {
                s.Stack.RemoveAt(s.Stack.Count - 1);
                if (s.Stack.Count == 0)
                {
                    End(s);
                    return;
                }
                continue;
            }
            if (SetWait(s, top.Current))
            {
                return;
            }
        }
    }

    /// <summary>Sets the wait for a yielded value; false when the value is a nested sequence to run now.</summary>
    private bool SetWait(Sequence s, object? yielded)
    {
        s.ReadyFrame = clock.FrameCount + 1;
        s.Until = null;
        s.Task = null;
        switch (yielded)
        {
            case null:
                s.Wait = WaitKind.NextFrame;
                return true;
            case WaitSeconds w:
                s.Wait = WaitKind.GameTime;
                s.Deadline = clock.GameTimeExact + w.Seconds;
                return true;
            case WaitRealSeconds r:
                s.Wait = WaitKind.RealTime;
                s.Deadline = clock.RealTimeExact + r.Seconds;
                return true;
            case WaitUntil u:
                s.Wait = WaitKind.Until;
                s.Until = u.Condition;
                s.ReadyFrame = clock.FrameCount; // a condition is first tested at the very next resume point
                return true;
            case WaitEndOfFrame:
                s.Wait = WaitKind.EndOfFrame;
                s.ReadyFrame = clock.FrameCount;
                return true;
            case Task t:
                s.Wait = WaitKind.Task;
                s.Task = t;
                s.ReadyFrame = clock.FrameCount;
                return true;
            case IEnumerator nested:
                s.Stack.Add(nested);
                return false;
            default:
                Log.Warning($"Sequence of {s.Owner} yielded {yielded.GetType().Name}; waiting one frame.");
                s.Wait = WaitKind.NextFrame;
                return true;
        }
    }

    private static void End(Sequence s)
    {
        if (!s.Running)
        {
            return;
        }
        s.Clear();
    }
}
