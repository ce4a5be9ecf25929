/*
 * Checks what BackgroundSaver does with bytes queued while an earlier save is still running.
 * HeldSaver supplies the save callback, which blocks on an event, so a test can queue more,
 * release the save and then read the recorded list. The order matters: QueueAndHold first, further
 * calls next, Release before any wait on the test thread, which would otherwise never end.
 */
using System.Text;
using Valtorin.Engine.Settings;

namespace Valtorin.Engine.Tests.Settings;

public sealed class BackgroundSaverTests
{
    /// <summary>A saver whose first save holds until released (at the latest when disposed: the process's one saving
    /// thread serves every other store too), so that what is queued meanwhile can be seen.</summary>
    private sealed class HeldSaver : IDisposable
    {
        private readonly ManualResetEventSlim release = new(false);
        private readonly ManualResetEventSlim firstStarted = new(false);

        public HeldSaver()
        {
            // Both events stay set once set, so saves after the release run straight through. Each
            // save is recorded as text#tag, such as "one#1".
            Saver = new BackgroundSaver((bytes, tag) =>
            {
                firstStarted.Set();
                release.Wait();
                lock (Saved)
                {
                    Saved.Add(Encoding.ASCII.GetString(bytes.Span) + "#" + tag);
                }
            });
        }

        public BackgroundSaver Saver { get; }

        public List<string> Saved { get; } = new();

        public void QueueAndHold(string first)
        {
            Saver.Queue(Encoding.ASCII.GetBytes(first), 1);
            // Waiting for the start proves that the first bytes were taken up; bytes queued
            // earlier than that could replace them.
            Assert.True(firstStarted.Wait(TimeSpan.FromSeconds(10)), "the first save never started");
        }

        public void Release() => release.Set();

        public void Dispose() => release.Set();
    }

    [Fact]
    public void Bytes_queued_while_a_save_is_under_way_replace_each_other_and_the_newest_is_saved_last()
    {
        using var held = new HeldSaver();
        held.QueueAndHold("one");
        held.Saver.Queue("two"u8, 2);
        held.Saver.Queue("three"u8, 3);
        held.Release();
        held.Saver.WaitUntilSaved();

        // "two" was still waiting when "three" arrived, so it is never saved.
        Assert.Equal(new[] { "one#1", "three#3" }, held.Saved);
    }

    [Fact]
    public void Dropping_waits_for_the_save_under_way_and_forgets_what_was_queued()
    {
        using var held = new HeldSaver();
        held.QueueAndHold("one");
        held.Saver.Queue("two"u8, 2);
        using var dropped = new ManualResetEventSlim(false);
        // The drop blocks until the held save ends, so it needs its own thread while this one
        // checks and releases.
        var dropping = new Thread(() =>
        {
            held.Saver.DropQueuedAndWait();
            dropped.Set();
        });
        dropping.Start();

        Assert.False(dropped.Wait(TimeSpan.FromMilliseconds(100)), "it returned while a save was under way");
        held.Release();
        Assert.True(dropped.Wait(TimeSpan.FromSeconds(10)));
        // Had "two" stayed queued, this wait would let it reach the list.
        held.Saver.WaitUntilSaved();
        Assert.Equal(new[] { "one#1" }, held.Saved);
    }
}
