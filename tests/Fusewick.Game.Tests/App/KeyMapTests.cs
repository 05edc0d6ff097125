/*
 * Checks the table that ties engine keys to raylib keys, and the reverse lookup FromRaylib. One
 * test walks the whole table for gaps and duplicates, the other pins a few pairs by name.
 */
using Fusewick.Engine;
using Fusewick.Engine.Raylib;

namespace Fusewick.Game.Tests.App;

public class KeyMapTests
{
    [Fact]
    public void Every_engine_key_reaches_one_raylib_key_and_back()
    {
        var mapped = KeyMap.Keys.Select(k => k.Key).ToHashSet();
        var missing = Enum.GetValues<Key>().Where(k => k != Key.None && !mapped.Contains(k)).ToArray();

        Assert.Empty(missing);
        // A raylib key listed twice would make the reverse lookup ambiguous.
        Assert.Equal(KeyMap.Keys.Length, KeyMap.Keys.Select(k => k.Raylib).Distinct().Count());
        foreach (var (key, raylib) in KeyMap.Keys) Assert.Equal(key, KeyMap.FromRaylib(raylib));
    }

    /// <summary>
    /// Two swapped entries would still pass the round trip above; fixed pairs catch that.
    /// </summary>
    [Theory]
    [InlineData(Key.Escape, Raylib_cs.KeyboardKey.Escape)]
    [InlineData(Key.F3, Raylib_cs.KeyboardKey.F3)]
    [InlineData(Key.Digit1, Raylib_cs.KeyboardKey.One)]
    [InlineData(Key.E, Raylib_cs.KeyboardKey.E)]
    [InlineData(Key.Tab, Raylib_cs.KeyboardKey.Tab)]
    public void The_games_bound_keys_map_to_the_keys_of_the_same_name(Key key, Raylib_cs.KeyboardKey raylib)
    {
        Assert.Equal(key, KeyMap.FromRaylib(raylib));
    }
}
