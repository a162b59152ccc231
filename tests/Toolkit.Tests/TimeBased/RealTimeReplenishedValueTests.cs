/*
 * Checks a pool that refills by real time, such as manpower, at a rate per hour up to a maximum.
 * Tests move a FixedClock forward or back and call Restore, which credits the time since the last
 * restore and stamps the new one. The countdown properties are read without a clock, from the
 * stored value and rate.
 */
using FenwoldTools.TimeBased;
using Trenchline.Engine;

namespace FenwoldTools.Tests.TimeBased;

public class RealTimeReplenishedValueTests
{
    private static readonly DateTime Start = new(2024, 5, 1, 10, 0, 0);

    /// <summary>
    /// The pool's last restore and the clock both start at Start, so the time credited is exactly
    /// what a test advances. The maximum is 30.
    /// </summary>
    private static (RealTimeReplenishedValue Value, FixedClock Clock) Manpower(float value, float rate = 4f, RestoreMethod method = RestoreMethod.Discrete) =>
        (new RealTimeReplenishedValue(value, 30f, rate, method, Start.Ticks), new FixedClock(Start));

    /// <summary>
    /// Reads round down while the fraction is kept: 29.5 shows 29, and the missing 0.5 at 4 an hour
    /// takes 7.5 minutes.
    /// </summary>
    [Fact]
    public void Half_a_recruit_reads_as_none_and_the_next_comes_at_the_rate()
    {
        var (v, _) = Manpower(29.5f);
        Assert.Equal(29f, v.CurrentValue);
        Assert.Equal(TimeSpan.FromMinutes(7.5), v.TimeToNext);
        Assert.Equal(TimeSpan.FromMinutes(7.5), v.TimeToFull);

        // spending one stores a whole number: the partial progress is gone
        v.CurrentValue = v.CurrentValue - 1;
        Assert.Equal(28f, v.CurrentValue);
        Assert.Equal(TimeSpan.FromMinutes(15), v.TimeToNext);
    }

    [Theory]
    [InlineData(0f, 10.0, 30f, 30f)]      // ten hours closed refills an empty pool, capped
    [InlineData(33f, 1.0, -3f, 30f)]      // an over-full pool drops to the maximum
    [InlineData(20f, -5.0, 0f, 20f)]      // the clock went back: nothing, not a loss
    [InlineData(20f, 0.25, 1f, 21f)]      // a quarter hour at four an hour
    [InlineData(20.5f, 0.125, 0.5f, 21f)] // the half already there counts
    public void A_restore_credits_the_hours_within_bounds(float start, double hours, float added, float after)
    {
        var (v, clock) = Manpower(start);
        clock.Advance(TimeSpan.FromHours(hours));
        Assert.Equal(added, v.Restore(clock), 3);
        Assert.Equal(after, v.CurrentValue);
        // The stamp follows the clock even when it went back, so later credit is counted from the
        // new time.
        Assert.Equal(clock.NowTicks, v.LastRestoreTicks);
    }

    [Fact]
    public void A_ratio_rate_is_a_share_of_the_maximum_per_hour()
    {
        var (v, clock) = Manpower(0f, rate: 0.1f, method: RestoreMethod.Ratio);
        // A tenth of 30 is 3 an hour, so one unit takes 20 minutes and two hours give 6.
        Assert.Equal(TimeSpan.FromHours(1 / 3.0).TotalSeconds, v.TimeToNext.TotalSeconds, 3);
        clock.Advance(TimeSpan.FromHours(2));
        Assert.Equal(6f, v.Restore(clock), 3);
    }

    /// <summary>
    /// A negative rate is treated like zero: three days must not drain the pool.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_rate_of_nothing_refills_nothing_and_shows_no_countdown(float rate)
    {
        var (v, clock) = Manpower(10f, rate);
        Assert.Equal(TimeSpan.Zero, v.TimeToNext);
        Assert.Equal(TimeSpan.Zero, v.TimeToFull);
        clock.Advance(TimeSpan.FromDays(3));
        Assert.Equal(0f, v.Restore(clock));
        Assert.Equal(10f, v.CurrentValue);
    }

    [Fact]
    public void A_full_pool_has_no_countdown()
    {
        var (v, _) = Manpower(30f);
        Assert.True(v.IsFull);
        Assert.Equal(TimeSpan.Zero, v.TimeToNext);
        Assert.Equal(TimeSpan.Zero, v.TimeToFull);
    }
}
