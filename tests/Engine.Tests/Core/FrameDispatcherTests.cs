/*
 * Checks the queue that brings work from other threads onto the thread calling Scene.Step. Post
 * only stores an action with its owner; a later Step runs it, after notifications and before new
 * components are activated, unless the owner is destroyed or the scene closed.
 * FrameSynchronizationContext sends await continuations through the same queue.
 */
using Valtorin.Engine.App;
using Valtorin.Engine.Core;
using Valtorin.Engine.Logging;

namespace Valtorin.Engine.Tests.Core;

public class FrameDispatcherTests
{
    [Fact]
    public void An_action_posted_from_another_thread_runs_on_the_frame_thread_after_notifications_and_before_activations()
    {
        var scene = new Scene();
        var ev = new List<string>();
        Recorder owner = scene.CreateObject("owner").AddComponent<Recorder>();
        owner.Events = ev;
        // Uses up the owner's create, enable and start events, so that only the next frame's order
        // is compared.
        scene.Step();
        ev.Clear();
        int frameThread = Environment.CurrentManagedThreadId;
        int ranOn = -1;

        scene.PostNotification(new AppNotification(AppNotificationKind.Background, true));
        var poster = new Thread(() => scene.Dispatcher.Post(owner, () =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            ev.Add("posted");
            // What the action shows gets its creation step in this same frame.
            scene.CreateObject("shown").AddComponent<Recorder>().Events = ev;
        }));
        poster.Start();
        // The join makes sure the action is queued before Step; the empty list then shows that
        // Post ran nothing itself.
        poster.Join();
        Assert.Empty(ev);

        scene.Step();

        Assert.Equal(frameThread, ranOn);
        // The object made by the posted action is created, enabled and started before the
        // per-frame updates, and updates after the owner because it was created later.
        Assert.Equal(new[] { "owner:background True", "posted", "shown:create", "shown:enable", "shown:start", "owner:update", "shown:update" }, ev);
        scene.Close();
    }

    [Fact]
    public void Actions_of_a_destroyed_owner_or_a_closed_scene_are_dropped()
    {
        var scene = new Scene();
        Recorder gone = scene.CreateObject("gone").AddComponent<Recorder>();
        Recorder kept = scene.CreateObject("kept").AddComponent<Recorder>();
        scene.Step();
        var ran = new List<string>();
        scene.Dispatcher.Post(gone, () => ran.Add("gone"));
        scene.Dispatcher.Post(kept, () => ran.Add("kept"));
        scene.Dispatcher.Post(null, () => ran.Add("scene"));
        // Destroyed after posting, so the owner has to be checked when the queue is drained, not
        // only in Post. A null owner ties the action to the scene alone.
        scene.Destroy(gone.SceneObject);

        scene.Step();
        Assert.Equal(new[] { "kept", "scene" }, ran);

        scene.Dispatcher.Post(null, () => ran.Add("after close"));
        scene.Close();
        scene.Step();
        Assert.Equal(new[] { "kept", "scene" }, ran);
        Assert.Equal(0, scene.Dispatcher.Pending);
    }

    [Fact]
    public void An_action_posted_while_draining_waits_a_frame_and_a_throwing_one_is_logged_without_stopping_the_rest()
    {
        using var log = new LogCapture();
        var scene = new Scene();
        Recorder owner = scene.CreateObject("owner").AddComponent<Recorder>();
        scene.Step();
        var ran = new List<long>();
        scene.Dispatcher.Post(owner, () =>
        {
            ran.Add(scene.Time.FrameCount);
            scene.Dispatcher.Post(owner, () => ran.Add(scene.Time.FrameCount));
        });
        scene.Dispatcher.Post(owner, () => throw new InvalidOperationException("posted boom"));
        scene.Dispatcher.Post(owner, () => ran.Add(-1));

        scene.Step();
        long first = scene.Time.FrameCount;
        // The -1 comes from the action behind the throwing one. The nested action is absent until
        // the next frame, so an action that reposts itself can't keep a drain going forever.
        Assert.Equal(new[] { first, -1L }, ran);
        Assert.Contains(log.Sink.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("posted boom") && l.Text.Contains("owner"));

        scene.Step();
        Assert.Equal(new[] { first, -1L, first + 1 }, ran);
        scene.Close();
    }

    [Fact]
    public void An_await_under_the_frame_context_resumes_on_the_frame_thread_at_the_next_frame()
    {
        var scene = new Scene();
        Recorder owner = scene.CreateObject("owner").AddComponent<Recorder>();
        scene.Step();
        // The continuation doesn't run inside SetResult, so it may be queued only after the ender
        // thread has finished; hence the wait on Pending below.
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        int frameThread = Environment.CurrentManagedThreadId;
        int resumedOn = -1;
        SynchronizationContext? saved = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(new FrameSynchronizationContext(scene.Dispatcher, owner));
        try
        {
            // Runs up to its await at once, which captures the frame context; the test's own
            // context can then be put back.
            _ = Resume();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(saved);
        }
        async Task Resume()
        {
            await gate.Task;
            resumedOn = Environment.CurrentManagedThreadId;
        }

        var ender = new Thread(() => gate.SetResult());
        ender.Start();
        ender.Join();
        SpinWait.SpinUntil(() => scene.Dispatcher.Pending > 0, TimeSpan.FromSeconds(10));
        Assert.Equal(-1, resumedOn);
        scene.Step();
        Assert.Equal(frameThread, resumedOn);
        scene.Close();
    }
}
