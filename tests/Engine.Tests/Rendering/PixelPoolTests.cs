/*
 * Rents and returns buffers from a PixelPool to check which buffer is reused and when a renter
 * must wait for the byte limit. Waiting renters run on other tasks, because Rent blocks its thread
 * until bytes come back or EndWaiting is called.
 */
using Valtorin.Engine.Rendering;

namespace Valtorin.Engine.Tests.Drawing;

public class PixelPoolTests
{
    [Fact]
    public void A_returned_buffer_serves_the_next_rent_it_can_hold_and_the_shortest_fitting_one_is_chosen()
    {
        var pool = new PixelPool(1000);
        byte[] large = pool.Rent(400, wait: false);
        byte[] small = pool.Rent(100, wait: false);
        Assert.Equal(500, pool.Outstanding);
        pool.Return(large);
        pool.Return(small);
        Assert.Equal(0, pool.Outstanding);

        // Both kept buffers could hold 80 bytes; the one of 100 wastes less. The rent of 150 then
        // fits only the one of 400.
        Assert.Same(small, pool.Rent(80, wait: false));
        Assert.Same(large, pool.Rent(150, wait: false));
        Assert.Equal(600, pool.Rent(600, wait: false).Length); // nothing kept is long enough: a new one

        pool.Trim();
        Assert.Equal(0, pool.Free);
    }

    [Fact]
    public async Task A_waiting_renter_goes_on_when_bytes_come_back_or_waiting_ends_and_never_waits_with_nothing_out()
    {
        var pool = new PixelPool(100);
        byte[] first = pool.Rent(500, wait: true); // more than the limit, but nothing is out
        Task<byte[]> second = Task.Run(() => pool.Rent(50, wait: true));
        await Task.Delay(200);
        Assert.False(second.IsCompleted);
        pool.Return(first);
        await second.WaitAsync(TimeSpan.FromSeconds(10));

        // The second renter still holds its 50, and 90 more would pass the limit of 100, so this
        // one blocks.
        Task<byte[]> third = Task.Run(() => pool.Rent(90, wait: true));
        await Task.Delay(200);
        Assert.False(third.IsCompleted);
        pool.EndWaiting(); // shutting down: no one stays stuck
        await third.WaitAsync(TimeSpan.FromSeconds(10));
    }
}
