/*
 * Checks the countdown, the health and the end state of BombCore by itself, with no engine host.
 * Time enters through Accumulate and leaves as whole seconds, each one a TryConsumeTick followed
 * by a Tick. Health, time and the end change through Try methods that return false when they
 * refuse, and a refused call must leave the numbers as they were.
 */
using Fusewick;

namespace Fusewick.Game.Tests.Bombs;

public class BombCoreTests
{
    static BombCore Armed(ushort health, uint length)
    {
        var core = new BombCore();
        core.Arm(health, length);
        core.Active = true;
        return core;
    }

    /// <summary>
    /// Plays one frame and returns how many whole seconds it was worth. The loop ends when
    /// TryConsumeTick refuses, either because less than a second is left or because the timer is at
    /// zero.
    /// </summary>
    static int Run(BombCore core, float delta)
    {
        core.Accumulate(delta);
        int ticks = 0;
        while (core.TryConsumeTick()) { core.Tick(); ticks++; }
        return ticks;
    }

    [Fact]
    public void A_long_frame_makes_whole_ticks_and_keeps_the_fraction()
    {
        var core = Armed(3, 90);
        // 2.5 s give two ticks, so 90 falls to 88 and 0.5 s is carried over. The next 0.5 s
        // completes the third second.
        Assert.Equal(2, Run(core, 2.5f));
        Assert.Equal(88u, core.Timer);
        Assert.Equal(0.5f, core.Accumulator, 5);
        Assert.Equal(1, Run(core, 0.5f));
        Assert.Equal(3u, core.ElapsedSeconds);
    }

    [Fact]
    public void The_timer_stops_at_zero_and_keeps_the_rest()
    {
        var core = Armed(3, 2);
        Assert.Equal(2, Run(core, 5f));
        Assert.Equal(0u, core.Timer);
        Assert.Equal(2u, core.ElapsedSeconds);
        Assert.Equal(0, Run(core, 5f));
    }

    /// <summary>
    /// An infinite accumulator would stay infinite however many seconds were taken off, and NaN
    /// would spread into each later sum, so such deltas must not be added.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void No_time_or_bad_time_counts_nothing(float delta)
    {
        var core = Armed(3, 10);
        Assert.Equal(0, Run(core, delta));
        Assert.Equal(10u, core.Timer);
    }

    [Fact]
    public void Health_never_wraps_below_zero()
    {
        var core = Armed(1, 10);
        Assert.True(core.TryTakeDamage());
        Assert.Equal(0, core.Health);
        // Arm takes the health as a ushort, where 0 - 1 would wrap to 65535. The refused hit is
        // not counted as a mistake either.
        Assert.False(core.TryTakeDamage());
        Assert.Equal(0, core.Health);
        Assert.Equal(1, core.MistakesMade);
    }

    [Fact]
    public void The_end_is_latched_and_later_reports_change_nothing()
    {
        var core = Armed(3, 10);
        Assert.True(core.TryEnd(exploded: false));
        Assert.False(core.Active);
        Assert.False(core.TryEnd(exploded: true));
        Assert.Equal(BombEnd.Defused, core.End);
        Assert.False(core.TryTakeDamage());
        Assert.Equal(3, core.Health);
        Assert.False(core.TryAddTime(30));
    }

    [Fact]
    public void Rewards_stay_within_bounds()
    {
        // The timer starts 5 below the uint maximum, so adding 30 would wrap round to 24. It has
        // to stop at the maximum instead.
        var core = Armed(2, uint.MaxValue - 5);
        Assert.False(core.TryRestoreHealth());
        core.TryTakeDamage();
        Assert.True(core.TryRestoreHealth());
        Assert.Equal(2, core.Health);
        Assert.True(core.TryAddTime(30));
        Assert.Equal(uint.MaxValue, core.Timer);
    }

    [Fact]
    public void Arming_again_starts_fresh()
    {
        var core = Armed(1, 5);
        core.TryTakeDamage();
        core.TryEnd(exploded: true);
        core.Arm(4, 60);
        Assert.Equal(BombEnd.None, core.End);
        Assert.Equal(4, core.Health);
        Assert.Equal(0, core.MistakesMade);
    }
}
