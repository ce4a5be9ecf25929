using Valtorin.Engine.Core;

namespace Valtorin.Platform;

/// <summary>Runs a continuation of a task on the frame thread through the owner's scene dispatcher; the service
/// clients' continue-on-frame-thread facility.</summary>
public static class FrameContinuation
{
    /// <summary>The task's end is posted from the thread that ends it (at once if it has ended already), so a
    /// fake that ends its task on the frame thread has the continuation run at the very next frame: runs repeat.</summary>
    public static Task Run(Task task, Component owner, Action<Task> continuation)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        FrameDispatcher dispatcher = owner.Scene.Dispatcher;
        task.ContinueWith(t => dispatcher.Post(owner, () =>
        {
            try
            {
                continuation(t);
            }
            finally
            {
                done.TrySetResult();
            }
        }), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return done.Task;
    }
}
