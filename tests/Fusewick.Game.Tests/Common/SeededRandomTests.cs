/*
 * Pins the number stream of SeededRandom, from raw 32-bit outputs up to bounded integers and
 * floats. The fixed values matter because peers build the same bomb from a shared seed, so a
 * changed algorithm, seeding or scaling must fail here. Other tests check the bounds and how many
 * draws a call uses.
 */
using Fusewick.Utility;

namespace Fusewick.Game.Tests.Common;

public class SeededRandomTests
{
    [Fact]
    public void Raw_outputs_match_the_published_xoshiro128_star_star_vector()
    {
        var rng = new SeededRandom(1, 2, 3, 4);
        // The first output comes from the second state word: 2 * 5 = 10, rotated left by 7 bits is
        // 1280, times 9 is 11520.
        Assert.Equal(new uint[] { 11520, 0, 5927040, 70819200, 2031721883, 1637235492 }, Draw(rng, 6, r => r.NextUInt()));
    }

    // Pinned first draws: changing any of these changes every bomb laid out from a shared seed.
    [Theory]
    [InlineData(0, new uint[] { 3737715805, 2584255861, 2876756834, 3286328325, 1553311962 })]
    [InlineData(1, new uint[] { 1695105466, 1423115009, 634581793, 1068227753, 716759206 })]
    [InlineData(-1, new uint[] { 477689756, 2493998634, 555695776, 607808419, 61340979 })]
    [InlineData(20240606, new uint[] { 2815827715, 1121089247, 4088274456, 72272654, 206867247 })]
    public void Seeds_give_fixed_first_outputs(int seed, uint[] expected)
    {
        Assert.Equal(expected, Draw(new SeededRandom(seed), expected.Length, r => r.NextUInt()));
    }

    [Fact]
    public void Bounded_draws_are_fixed_too()
    {
        Assert.Equal(new[] { 53, 58, 47, 94, 29, 11, 33, 80 }, Draw(new SeededRandom(12345), 8, r => r.Next(0, 100)));
        // The same seed as above, scaled to ten values instead of a hundred: 94 becomes 9, then 9
        // - 5 = 4.
        Assert.Equal(new[] { 0, 0, -1, 4, -3, -4, -2, 3 }, Draw(new SeededRandom(12345), 8, r => r.Next(-5, 5)));
        Assert.Equal(new[] { 0.41935050f, 0.36189467f, 0.69681573f }, Draw(new SeededRandom(7), 3, r => r.NextFloat()));
    }

    [Fact]
    public void Draws_stay_inside_their_bounds()
    {
        var rng = new SeededRandom(99);
        for (var i = 0; i < 10_000; i++)
        {
            // n runs from 1 to 49 and bounds the next draw, so the smallest bound, which allows
            // only 0, is tried too.
            var n = rng.Next(1, 50);
            Assert.InRange(rng.Next(n), 0, n - 1);
            // The width of this range does not fit in an int.
            Assert.InRange(rng.Next(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);
            var f = rng.Range(2f, 3f);
            Assert.True(f >= 2f && f < 3f, $"{f}");
        }
    }

    [Fact]
    public void Degenerate_ranges_still_draw_once_and_reversed_ranges_are_an_error()
    {
        var a = new SeededRandom(5);
        var b = new SeededRandom(5);
        // An empty range returns its lower bound. Both calls use a draw although the result is
        // certain, which keeps generators in step whatever the bounds.
        Assert.Equal(3, a.Next(3, 3));
        Assert.Equal(0, a.Next(1));
        b.NextUInt();
        b.NextUInt();
        Assert.Equal(b.NextUInt(), a.NextUInt());
        Assert.Throws<ArgumentOutOfRangeException>(() => a.Next(4, 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => a.Next(-1));
    }

    static T[] Draw<T>(SeededRandom rng, int count, Func<SeededRandom, T> draw)
    {
        var values = new T[count];
        for (var i = 0; i < count; i++) values[i] = draw(rng);
        return values;
    }
}
