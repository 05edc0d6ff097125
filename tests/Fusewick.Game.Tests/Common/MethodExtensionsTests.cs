/*
 * Pins the extension methods for shuffling, random picks, number mapping and child listing, and
 * the scene name constants. The random ones take a SeededRandom, and peers with the same seed must
 * get the same result, so the tests fix both the output and the number of draws used. A change in
 * either would shift everything drawn later from the same generator.
 */
using Fusewick.Engine;
using Fusewick.Utility;

namespace Fusewick.Game.Tests.Common;

public class MethodExtensionsTests
{
    [Fact]
    public void Shuffle_is_fisher_yates_from_the_last_element_down()
    {
        var rng = new SeededRandom(42);
        var values = new[] { 0, 1, 2, 3, 4, 5, 6, 7 };
        // Eight elements take seven draws, one for each position from the last down to the second.
        // Walking the other way would give a different order from the same seed.
        values.Shuffle(rng);
        Assert.Equal(new[] { 5, 7, 1, 4, 2, 0, 6, 3 }, values);
        // Exactly count - 1 draws were taken.
        Assert.Equal(2244566231u, rng.NextUInt());
    }

    [Fact]
    public void Peers_sharing_a_seed_shuffle_alike()
    {
        var host = new List<string> { "Red", "Blue", "Green", "Yellow" };
        var peer = new List<string>(host);
        // Each side gets its own generator, because a shared one would already have moved on after
        // the first shuffle.
        host.Shuffle(new SeededRandom(2024));
        peer.Shuffle(new SeededRandom(2024));
        Assert.Equal(host, peer);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Shuffling_zero_or_one_element_draws_nothing(int count)
    {
        var rng = new SeededRandom(42);
        var values = Enumerable.Range(0, count).ToList();
        values.Shuffle(rng);
        // The generator is untouched if its next output equals the first output of a fresh one
        // with the same seed.
        Assert.Equal(new SeededRandom(42).NextUInt(), rng.NextUInt());
    }

    [Fact]
    public void Pick_random_takes_one_draw_per_pick()
    {
        var rng = new SeededRandom(42);
        var list = new List<int> { 10, 20, 30, 40 };
        // Picks leave the list as it is, so values repeat: six picks from four elements include 30
        // three times.
        Assert.Equal(new[] { 20, 40, 10, 30, 30, 30 }, Enumerable.Range(0, 6).Select(_ => list.PickRandom(rng)).ToArray());
        Assert.Throws<InvalidOperationException>(() => Array.Empty<int>().PickRandom(rng));
    }

    [Fact]
    public void Pick_combination_gives_distinct_picks_in_draw_order()
    {
        var letters = new List<char> { 'A', 'B', 'C', 'D', 'E' };
        Assert.Equal(new[] { 'C', 'E', 'A' }, letters.PickCombination(3, new SeededRandom(42)));
        // The source list must stay whole, although no element is picked twice.
        Assert.Equal(new[] { 'A', 'B', 'C', 'D', 'E' }, letters);
    }

    [Fact]
    public void Pick_combination_of_everything_returns_all_and_of_too_many_fails()
    {
        var three = new[] { "x", "y", "z" };
        var all = three.PickCombination(3, new SeededRandom(1));
        // The order depends on the seed, so both sides are sorted before comparing.
        Assert.Equal(three.OrderBy(s => s), all.OrderBy(s => s));
        Assert.Throws<ArgumentException>(() => three.PickCombination(4, new SeededRandom(1)));
    }

    [Fact]
    public void Pick_combination_with_equal_elements_removes_one_at_a_time()
    {
        var rng = new SeededRandom(3);
        // Removing by value every element equal to the pick would drop both ones together and
        // leave too few for three picks.
        var picked = new[] { 1, 1, 2 }.PickCombination(3, rng);
        Assert.Equal(new[] { 1, 1, 2 }, picked.OrderBy(v => v));
    }

    [Theory]
    [InlineData(5, 0, 10, 0, 100, 50)]
    [InlineData(15, 0, 10, 0, 100, 150)]
    [InlineData(0, -1, 1, 10, 20, 15)]
    public void Map_remaps_without_clamping(float value, float inMin, float inMax, float outMin, float outMax, float expected)
    {
        // Halfway stays halfway: 0 in -1..1 gives 15 in 10..20. A value of 15 in 0..10 goes past
        // the end to 150. Results are compared to four decimal places.
        Assert.Equal(expected, value.Map(inMin, inMax, outMin, outMax), 4);
    }

    [Fact]
    public void Get_all_children_lists_direct_children_in_sibling_order()
    {
        using var host = new HeadlessHost();
        var bomb = new GameObject("Bomb").Transform;
        var a = new GameObject("Socket A").Transform;
        var b = new GameObject("Socket B").Transform;
        var nested = new GameObject("Nested").Transform;
        a.SetParent(bomb);
        b.SetParent(bomb);
        nested.SetParent(a);
        // Moves b ahead of a, so the expected order differs from the order of attachment.
        b.SetSiblingIndex(0);
        Assert.Equal(new[] { b, a }, bomb.GetAllChildren());
    }

    [Fact]
    public void Scene_names()
    {
        Assert.Equal(("Launch", "Menu", "Mission"), (Scenes.LAUNCH, Scenes.MENU, Scenes.MISSION));
        Assert.Equal("MapPrototype", Maps.PROTOTYPE);
    }
}
