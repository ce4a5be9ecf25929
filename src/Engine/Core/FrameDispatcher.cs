using System.Collections.Concurrent;
using Valtorin.Engine.Logging;

namespace Valtorin.Engine.Core;

/// <summary>
/// Hands work from any thread to the frame thread. <see cref="Post"/> queues an action for its owner; the scene
/// runs the queue at frame step 2, right after the application notifications and before activations, so an
/// action that shows an object gets that object's creation and enable steps in the same frame.
/// <para>Each drain runs only what was queued when it began: an action posted while draining (a retry, say)
/// waits for the next frame. An action whose owner is destroyed, or whose scene has closed, is dropped
/// unrun. An exception is logged as any step's is and the next action runs. A drain with nothing queued
/// allocates nothing; a post allocates only what the queue itself needs.</para>
/// </summary>
public sealed class FrameDispatcher
{
    private readonly ConcurrentQueue<Item> queue = new();
    private readonly Scene scene;

    internal FrameDispatcher(Scene scene)
    {
        this.scene = scene;
    }

    /// <summary>Actions waiting for the next drain.</summary>
    public int Pending => queue.Count;

    /// <summary>Queues <paramref name="action"/> to run on the frame thread at the next frame's step 2, unless
    /// <paramref name="owner"/> is destroyed by then. Null owner: the action belongs to the scene itself. Any thread.</summary>
    public void Post(Component? owner, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue(new Item(owner, action, null, null));
    }

    /// <summary>The <see cref="SynchronizationContext"/> form of <see cref="Post(Component?, Action)"/>.</summary>
    internal void Post(Component? owner, SendOrPostCallback callback, object? state)
    {
        ArgumentNullException.ThrowIfNull(callback);
        queue.Enqueue(new Item(owner, null, callback, state));
    }

    /// <summary>Frame step 2: runs what was queued before this call began.</summary>
    internal void Drain()
    {
        if (queue.IsEmpty)
        {
            return;
        }
        int count = queue.Count;
        for (int i = 0; i < count && queue.TryDequeue(out Item item); i++)
        {
            if (scene.IsClosed || (item.Owner != null && item.Owner.IsDestroyed))
            {
                continue;
            }
            try
            {
                if (item.Action != null)
                {
                    item.Action();
                }
                else
                {
                    item.Callback!(item.State);
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, (object?)item.Owner ?? scene, "A posted action");
            }
        }
    }

    private readonly record struct Item(Component? Owner, Action? Action, SendOrPostCallback? Callback, object? State);
}
