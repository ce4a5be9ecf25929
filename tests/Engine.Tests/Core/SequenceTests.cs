/*
 * Drives sequences, which are iterators run by a component, through a scene stepped by hand. Make
 * gives a scene and a Host that has already been through one step, a test starts some of the
 * Host's iterators, and Steps moves the frames on. The iterators write to the Host's one log, so
 * comparing the whole log checks both what ran and in which order. Starting a sequence already
 * logs everything up to its first wait, and the expected counts include those entries.
 */
using System.Collections;
using Valtorin.Engine.Core;
using Valtorin.Engine.Sequences;

namespace Valtorin.Engine.Tests.Core;

public class SequenceTests
{
    private sealed class Host : Component
    {
        public List<string> Log = new();

        /// <summary>
        /// An iterator's body does not run when the method is called, so "begin" in the log shows
        /// that the sequence was really started.
        /// </summary>
        public IEnumerator GameWait(float s)
        {
            Log.Add("begin");
            yield return Wait.Seconds(s);
            Log.Add("game done");
        }

        public IEnumerator RealWait(float s)
        {
            yield return Wait.RealSeconds(s);
            Log.Add("real done");
        }

        /// <summary>
        /// Never ends by itself: the loop has no condition and logs one numbered line per resume,
        /// so the log's length tells how often the sequence has run.
        /// </summary>
        public IEnumerator Frames()
        {
            for (int i = 0; ; i++)
            {
                Log.Add("frame " + i);
                yield return null;
            }
        }

        public IEnumerator Nested()
        {
            // Yields the iterator itself, not its items: whoever runs the sequence has to finish
            // Inner before this method goes on.
            yield return Inner();
            Log.Add("after inner");
        }

        private IEnumerator Inner()
        {
            Log.Add("inner");
            yield return null;
        }

        public IEnumerator UntilFlag(Func<bool> f)
        {
            yield return Wait.Until(f);
            Log.Add("until done");
        }

        public IEnumerator OnTask(Task t)
        {
            yield return t;
            Log.Add("task done");
        }
    }

    private static (Scene, Host) Make()
    {
        var scene = new Scene();
        Host h = scene.CreateObject("h").AddComponent<Host>();
        scene.Step();
        return (scene, h);
    }

    private static void Steps(Scene s, int n)
    {
        for (int i = 0; i < n; i++)
        {
            s.Step();
        }
    }

    [Fact]
    public void Game_time_waits_stall_at_time_scale_zero_while_real_time_waits_go_on()
    {
        (Scene scene, Host h) = Make();
        // Thirty steps' worth of game time, taking 60 steps to the second: it must still be
        // waiting after 29 unscaled steps and be over by the 31st.
        h.StartSequence(h.GameWait(0.5f));
        h.StartSequence(h.RealWait(0.5f));
        Assert.Equal(new[] { "begin" }, h.Log);

        scene.Time.TimeScale = 0f;
        Steps(scene, 60);
        Assert.Equal(new[] { "begin", "real done" }, h.Log);

        // The 60 steps at scale zero must have added nothing to the game wait, which now needs
        // nearly its full length.
        scene.Time.TimeScale = 1f;
        Steps(scene, 29);
        Assert.DoesNotContain("game done", h.Log);
        Steps(scene, 2);
        Assert.Contains("game done", h.Log);
    }

    [Fact]
    public void A_sequence_runs_to_its_first_wait_at_once_then_once_per_frame()
    {
        (Scene scene, Host h) = Make();
        h.StartSequence(h.Frames());
        // Logged inside StartSequence, before any step; the two steps below then add one line
        // each.
        Assert.Equal(new[] { "frame 0" }, h.Log);
        Steps(scene, 2);
        Assert.Equal(new[] { "frame 0", "frame 1", "frame 2" }, h.Log);
    }

    [Fact]
    public void Stopped_by_handle_never_resumes_and_stopping_by_name_hits_only_that_name()
    {
        (Scene scene, Host h) = Make();
        SequenceHandle handle = h.StartSequence(h.Frames());
        h.StopSequence(handle);
        Assert.False(handle.IsRunning);
        Steps(scene, 5);
        Assert.Equal(new[] { "frame 0" }, h.Log);

        h.Log.Clear();
        h.StartSequence(h.GameWait(0.1f), "ReviveMenu");
        h.StartSequence(h.RealWait(0.1f), "Other");
        // GameWait logged "begin" when it started, so that line stays; only its "game done" must
        // be missing, though ten steps outlast both waits.
        h.StopSequence("ReviveMenu");
        Steps(scene, 10);
        Assert.Equal(new[] { "begin", "real done" }, h.Log);

        // A stale handle must not stop a later sequence that reuses its record.
        h.Log.Clear();
        SequenceHandle fresh = h.StartSequence(h.Frames());
        h.StopSequence(handle);
        Assert.True(fresh.IsRunning);
    }

    [Fact]
    public void Hiding_or_destroying_stops_sequences_but_disabling_does_not()
    {
        (Scene scene, Host h) = Make();
        h.StartSequence(h.Frames());
        // "frame 0" from the start and two more from the steps make three: the sequence goes on
        // under a disabled component.
        h.Enabled = false;
        Steps(scene, 2);
        Assert.Equal(3, h.Log.Count);

        h.SceneObject.SetActive(false);
        Steps(scene, 2);
        Assert.Equal(3, h.Log.Count);

        h.SceneObject.SetActive(true);
        Steps(scene, 1);
        h.StartSequence(h.Frames());
        // Counted after the start, which has just logged its own "frame 0"; whatever comes on top
        // would be a resume after the destroy.
        int before = h.Log.Count;
        scene.Destroy(h);
        Steps(scene, 3);
        Assert.Equal(before, h.Log.Count);
    }

    [Fact]
    public void Nested_sequences_conditions_and_tasks()
    {
        (Scene scene, Host h) = Make();
        bool flag = false;
        var tcs = new TaskCompletionSource();
        h.StartSequence(h.Nested());
        // The lambda reads the variable itself, not its value now, so setting flag later is seen
        // the next time the condition is asked.
        h.StartSequence(h.UntilFlag(() => flag));
        h.StartSequence(h.OnTask(tcs.Task));
        Steps(scene, 3);
        // The exact match also shows that the other two sequences are still waiting after three
        // steps.
        Assert.Equal(new[] { "inner", "after inner" }, h.Log);

        flag = true;
        tcs.SetResult();
        Steps(scene, 1);
        Assert.Contains("until done", h.Log);
        Assert.Contains("task done", h.Log);
    }

    [Fact]
    public void Steady_sequences_allocate_nothing_per_frame()
    {
        (Scene scene, Host h) = Make();
        // One wait object, yielded again each round, so that the loop adds no allocation of its
        // own to the measurement.
        var wait = new WaitSeconds(0.05f);
        IEnumerator Loop()
        {
            while (true)
            {
                yield return wait;
                yield return null;
            }
        }
        h.StartSequence(Loop());
        // Warm-up: what is allocated only the first time through is spent before the count is
        // taken.
        Steps(scene, 120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // At about three steps a wait and one for the null, this covers some 150 rounds, so a cost
        // per wait would show as well as one per frame.
        Steps(scene, 600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
