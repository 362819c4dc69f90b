/*
 * Checks how FrameBufferPool reuses, caps and drops frame buffers, mostly against a clock that the
 * test moves by hand. Tests rent and return buffers, then use the made flag, FreeCount and object
 * identity to tell a kept buffer from a new one. The last test builds a pool without a clock of
 * its own, so real time and the pool's timer do the trimming there.
 */
using Kestrel.Platform.Desktop.Media;

namespace Kestrel.Capture.Tests.Video;

public sealed class FrameBufferPoolTests
{
    private long _now;

    /// <summary>
    /// The pool reads _now through the closure, in milliseconds, so a test ages its buffers by
    /// raising the field instead of waiting.
    /// </summary>
    private FrameBufferPool Pool(int capacity = 3) => new(capacity, TimeSpan.FromSeconds(60), () => _now);

    [Fact]
    public void A_returned_buffer_serves_the_next_rent_of_its_size_and_another_size_replaces_the_kept_ones()
    {
        using var pool = Pool();
        var first = pool.Rent(100, out bool made);
        Assert.True(made);
        Assert.Equal(100, first.Length);
        pool.Return(first);
        Assert.Same(first, pool.Rent(100, out made));
        Assert.False(made);

        pool.Return(first);
        var other = pool.Rent(64, out made);
        Assert.True(made);
        Assert.Equal(64, other.Length);
        // The 100-byte buffer went when the size changed, and one of the old size coming back late is not kept.
        pool.Return(first);
        Assert.Equal(0, pool.FreeCount);
        pool.Return(other);
        Assert.Same(other, pool.Rent(64, out _));
    }

    [Fact]
    public void No_more_than_the_capacity_is_kept()
    {
        using var pool = Pool(capacity: 2);
        // ToList makes all four rents happen before the first return; a lazy query would rent
        // again each time it was enumerated.
        var buffers = Enumerable.Range(0, 4).Select(i => pool.Rent(10, out _)).ToList();
        Assert.Equal(4, buffers.Distinct().Count());
        foreach (var b in buffers) pool.Return(b);
        Assert.Equal(2, pool.FreeCount);
    }

    [Theory]
    [InlineData(59_999, 3)] // used a moment ago: kept
    [InlineData(60_000, 0)] // idle for the limit: let go
    public void Kept_buffers_go_once_the_pool_has_been_idle_for_its_limit(long idleMilliseconds, int keptAfterTrim)
    {
        using var pool = Pool();
        var buffers = Enumerable.Range(0, 3).Select(i => pool.Rent(10, out _)).ToList();
        _now = 1_000;
        foreach (var b in buffers) pool.Return(b);
        _now += idleMilliseconds;
        // TrimIdle gives the number dropped: 3 - 3 = 0 at 59,999 ms and 3 - 0 = 3 at 60,000 ms.
        Assert.Equal(3 - keptAfterTrim, pool.TrimIdle());
        Assert.Equal(keptAfterTrim, pool.FreeCount);
        pool.Rent(10, out bool made);
        Assert.Equal(keptAfterTrim == 0, made);
    }

    [Fact]
    public void On_its_own_clock_the_pool_trims_itself_once_idle()
    {
        using var pool = new FrameBufferPool(2, TimeSpan.FromMilliseconds(10));
        pool.Return(pool.Rent(10, out _));
        Assert.Equal(1, pool.FreeCount);
        // Its timer runs at least once a second; the wait is only a deadline.
        Assert.True(SpinWait.SpinUntil(() => pool.FreeCount == 0, TimeSpan.FromSeconds(20)), "the idle buffer was never let go");
    }
}
