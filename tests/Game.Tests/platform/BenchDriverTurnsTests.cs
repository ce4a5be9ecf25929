using Valtorin.Platform.Diagnostics;

namespace Valtorin.Game.Tests.Platform;

/// <summary>The bench's driver turns handed to a thread of their own: one at a time, each over before the caller
/// goes on, on the same thread every time, nothing allocated on the caller's side, failures brought back.</summary>
public sealed class BenchDriverTurnsTests
{
    [Fact]
    public void Each_turn_runs_on_the_one_driver_thread_and_is_over_when_the_caller_goes_on()
    {
        var driver = new RecordingDriver();
        BenchDriverTurns turns = BenchDriverTurns.OnOwnThread(driver);
        int caller = Environment.CurrentManagedThreadId;

        for (int i = 1; i <= 2_000; i++)
        {
            // Written by the caller before the turn, read back by the turn, and the turn's own write seen after.
            driver.Asked = i;
            turns.Run();
            Assert.Equal(i, driver.Turns);
            Assert.Equal(i, driver.SeenAsked);
        }
        turns.Dispose();

        Assert.True(turns.OwnThread);
        Assert.Single(driver.Threads);
        Assert.DoesNotContain(caller, driver.Threads);
        Assert.False(driver.LastThread!.IsAlive, "the driver's thread ends with the turns");
    }

    [Fact]
    public void The_turns_bytes_are_counted_where_they_ran_and_the_hand_over_allocates_nothing()
    {
        var driver = new RecordingDriver { AllocateEach = 64 };
        using BenchDriverTurns turns = BenchDriverTurns.OnOwnThread(driver);
        for (int i = 0; i < 100; i++)
        {
            turns.Run(); // the first turns make what a wait needs once
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        long turnBytes = 0;
        for (int i = 0; i < 1_000; i++)
        {
            turns.Run();
            turnBytes += turns.LastTurnBytes;
        }
        long caller = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, caller);
        Assert.True(turnBytes >= 1_000 * 64, $"{turnBytes} B counted for 1,000 turns of 64 B arrays");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_drivers_exception_comes_out_of_the_turn_on_the_caller_and_later_turns_still_run(bool ownThread)
    {
        var driver = new RecordingDriver { FailAt = 3 };
        using BenchDriverTurns turns = ownThread ? BenchDriverTurns.OnOwnThread(driver) : BenchDriverTurns.Inline(driver);

        turns.Run();
        turns.Run();
        var e = Assert.Throws<InvalidOperationException>(turns.Run);
        turns.Run();

        Assert.Equal("turn 3", e.Message);
        Assert.Equal(4, driver.Turns);
        Assert.Equal(ownThread, turns.OwnThread);
    }

    private sealed class RecordingDriver : IFrameDriver
    {
        public int Asked;
        public int SeenAsked;
        public int Turns;
        public int FailAt = -1;
        public int AllocateEach;
        public object? Kept;
        public readonly HashSet<int> Threads = new();
        public Thread? LastThread;

        public string Name => "recording";

        public void AfterFrame()
        {
            Turns++;
            SeenAsked = Asked;
            // The set only grows with a new thread, so it allocates nothing after the first turn.
            Threads.Add(Environment.CurrentManagedThreadId);
            LastThread = Thread.CurrentThread;
            if (AllocateEach > 0)
            {
                Kept = new byte[AllocateEach];
            }
            if (Turns == FailAt)
            {
                throw new InvalidOperationException("turn " + Turns);
            }
        }

        public void Release() { }
    }
}
