/*
 * Pins down the rules of GameEvent: order, duplicate entries, changes made during a raise, a
 * throwing subscriber and subscriptions from several threads. The tests subscribe the Handle
 * method of small targets that write their names to a shared list, so the order of calls can be
 * read back from it. Call is the invoker given to Raise, and it simply runs the handler it
 * receives.
 */
namespace Valtorin.Game.Tests.Core;

public class GameEventTests
{
    private delegate void Act();

    private sealed class Target
    {
        private readonly List<string> log;
        private readonly string name;

        public Target(List<string> log, string name)
        {
            this.log = log;
            this.name = name;
        }

        /// <summary>
        /// Runs after the name has been logged, so a handler that throws or changes the event in
        /// mid-raise still shows up in the list.
        /// </summary>
        public Action? During { get; set; }

        public void Handle()
        {
            log.Add(name);
            During?.Invoke();
        }
    }

    private static readonly Action<Act> Call = a => a();

    [Fact]
    public void Subscribers_run_in_order_and_a_pair_subscribed_twice_runs_twice_until_one_unsubscribe()
    {
        var log = new List<string>();
        var e = new GameEvent<Act>();
        var a = new Target(log, "a");
        var b = new Target(log, "b");
        e.Subscribe(a.Handle);
        e.Subscribe(b.Handle);
        e.Subscribe(a.Handle);

        e.Raise(Call);
        Assert.Equal(new[] { "a", "b", "a" }, log);

        log.Clear();
        e.Unsubscribe(a.Handle); // the last equal entry goes
        e.Raise(Call);
        // Had the first entry gone instead, the order would be b, a.
        Assert.Equal(new[] { "a", "b" }, log);

        log.Clear();
        // Delegates are equal when target and method both match. This is a new target, so no entry
        // equals it and the list stays as it was.
        e.Unsubscribe(new Target(log, "never").Handle);
        e.Raise(Call);
        Assert.Equal(new[] { "a", "b" }, log);
    }

    [Fact]
    public void A_raise_works_on_the_list_as_it_began()
    {
        var log = new List<string>();
        var e = new GameEvent<Act>();
        var first = new Target(log, "first");
        var second = new Target(log, "second");
        var late = new Target(log, "late");
        first.During = () =>
        {
            e.Unsubscribe(second.Handle);
            e.Subscribe(late.Handle);
        };
        e.Subscribe(first.Handle);
        e.Subscribe(second.Handle);

        e.Raise(Call);
        // The removed handler still runs and the added one does not; both changes show only in the
        // next raise.
        Assert.Equal(new[] { "first", "second" }, log);

        log.Clear();
        first.During = null;
        e.Raise(Call);
        Assert.Equal(new[] { "first", "late" }, log);
    }

    [Fact]
    public void A_throwing_subscriber_is_logged_and_the_rest_still_run()
    {
        var sink = new Valtorin.Engine.Logging.MemoryLogSink();
        Valtorin.Engine.Logging.Log.AddSink(sink);
        try
        {
            var log = new List<string>();
            var e = new GameEvent<Act>();
            var bad = new Target(log, "bad") { During = () => throw new InvalidOperationException("bad handler") };
            e.Subscribe(bad.Handle);
            e.Subscribe(new Target(log, "good").Handle);

            e.Raise(Call);

            Assert.Equal(new[] { "bad", "good" }, log);
            Assert.Contains("bad handler", Assert.Single(sink.Errors));
        }
        finally
        {
            // Sinks are registered globally, so one left behind would go on collecting the lines
            // of later tests.
            Valtorin.Engine.Logging.Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void Concurrent_subscriptions_are_never_lost()
    {
        var e = new GameEvent<Act>();
        var targets = new Target[8];
        for (int i = 0; i < targets.Length; i++)
        {
            targets[i] = new Target(new List<string>(), "t" + i);
        }
        Parallel.For(0, targets.Length, i =>
        {
            for (int k = 0; k < 500; k++)
            {
                e.Subscribe(targets[i].Handle);
            }
            for (int k = 0; k < 250; k++)
            {
                e.Unsubscribe(targets[i].Handle);
            }
        });
        // Each of the 8 targets adds 500 entries and removes 250 of its own, so 2000 must remain;
        // an update lost between threads would change the total.
        Assert.Equal(8 * 250, e.Count);
    }
}
