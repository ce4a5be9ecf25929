namespace Valtorin.Engine.Core;

/// <summary>
/// A <see cref="SynchronizationContext"/> over the scene's <see cref="FrameDispatcher"/>, for the odd
/// <c>await</c> whose continuation must come back to the frame thread: install it around the call
/// (<see cref="SynchronizationContext.SetSynchronizationContext"/>) and the continuation is posted for
/// <see cref="Owner"/>, so it never runs once that component is destroyed. A sequence waiting on the task
/// (<c>yield return task</c>) is the cheaper road where one fits.
/// </summary>
public sealed class FrameSynchronizationContext : SynchronizationContext
{
    private readonly FrameDispatcher dispatcher;

    public FrameSynchronizationContext(FrameDispatcher dispatcher, Component? owner = null)
    {
        this.dispatcher = dispatcher;
        Owner = owner;
    }

    public Component? Owner { get; }

    public override void Post(SendOrPostCallback d, object? state) => dispatcher.Post(Owner, d, state);

    /// <summary>Waiting for the frame thread from another thread could stall both; only a call already on the
    /// frame thread (where this context is current) runs, at once.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Current != this)
        {
            throw new NotSupportedException("Send to the frame thread from another thread would block; use Post.");
        }
        d(state);
    }

    public override SynchronizationContext CreateCopy() => new FrameSynchronizationContext(dispatcher, Owner);
}
