/*
 * Checks the help a running bomb can receive: more seconds, one mistake taken back, and a radar
 * hint that flashes the cable to cut. Each kind of help returns true if it was given and false if
 * it was refused, for instance because the bomb has ended. The tests play level 0, where a single
 * right cut ends the bomb.
 */
using Fusewick;
using Fusewick.Engine;
using Fusewick.Game.Tests.Fixtures;
using Fusewick.Game.Tests.Mission;

namespace Fusewick.Game.Tests.Bombs;

public class BombRewardTests
{
    [Fact]
    public void Thirty_more_seconds_show_at_once_and_not_after_the_end()
    {
        using var world = new GameWorld().HostLobby();
        world.StartLevel(0);
        var bomb = world.RunToMission();

        Assert.True(bomb.TryAddRewardTime(30));
        // The level starts with 180 s and no whole second has passed yet, so 180 + 30 = 210 s,
        // shown as 3 minutes and 30 seconds.
        Assert.Equal(210u, bomb.Timer);
        Assert.Equal("03:30", bomb.Screen!.TimerText);
        Assert.False(bomb.TryAddRewardTime(0));

        bomb.Cable().CutRight();
        Assert.False(bomb.TryAddRewardTime(30));
        Assert.Equal(210u, bomb.Timer);
    }

    [Fact]
    public void A_forgiven_mistake_restores_one_point_and_stops_the_flash()
    {
        using var world = new GameWorld().HostLobby();
        world.StartLevel(0);
        var bomb = world.RunToMission();
        Assert.False(bomb.TryClearMistakeOnce());

        var cable = bomb.Cable();
        // The two cables are picked before the first cut, because cutting while the query still
        // runs could change what it yields. Two mistakes take the health from 3 to 1.
        foreach (var wrong in cable.VisibleWrongCables().Take(2).ToArray()) cable.Cut(wrong);
        Assert.Equal(1, bomb.Health);
        Assert.True(bomb.Screen!.FlashVisible);

        Assert.True(bomb.TryClearMistakeOnce());
        Assert.Equal(2, bomb.Health);
        Assert.Equal(1, bomb.Screen.LastMistakesMade);
        Assert.False(bomb.Screen.FlashVisible);
        // At 60 frames a second this is 1.5 s, longer than the 1.2 s of blinking, so a flash that
        // was hidden but still running would show up again.
        world.RunFrames(90);
        Assert.False(bomb.Screen.FlashVisible);
    }

    [Fact]
    public void The_radar_hint_flashes_the_cable_to_cut_and_gives_every_renderer_back()
    {
        using var world = new GameWorld().HostLobby();
        world.StartLevel(0);
        var bomb = world.RunToMission();
        var cable = bomb.Cable();
        var answer = cable.Cables.First(p => p.color == cable.Answer()).normal!;
        var renderer = answer.GetComponent<MeshRenderer>()!;
        var own = renderer.SharedMaterial;
        // Material and mask are read before the hint, as it changes both of them while a pulse is
        // lit.
        uint mask = renderer.RenderingLayerMask;

        Assert.True(bomb.TryUseRadarHint());
        Assert.Equal(new[] { renderer }, bomb.RadarHighlightedRenderers);
        Assert.Equal("Radar Hint Material", renderer.SharedMaterial!.Name);
        Assert.Equal(RenderingLayers.WhiteOverlay, renderer.RenderingLayerMask & RenderingLayers.WhiteOverlay);

        world.RunFrames(15);                           // 0.25 s: between two pulses
        Assert.Same(own, renderer.SharedMaterial);
        Assert.True(bomb.TryUseRadarHint());           // a second hint starts from the renderers' own state
        // No frame runs between the second hint and this cancel, so the call itself has to put
        // back both material and mask.
        bomb.CancelRadarHint();
        Assert.Same(own, renderer.SharedMaterial);
        Assert.Equal(mask, renderer.RenderingLayerMask);

        Assert.True(bomb.TryUseRadarHint());
        // 80 frames are about 1.33 s, just past the last pulse.
        world.RunFrames(80);                           // 1.2 s of pulses end by themselves
        Assert.False(bomb.IsRadarHintShowing);
        Assert.Same(own, renderer.SharedMaterial);
        Assert.Equal(mask, renderer.RenderingLayerMask);
    }

    [Fact]
    public void No_hint_after_the_bomb_has_ended()
    {
        using var world = new GameWorld().HostLobby();
        world.StartLevel(0);
        var bomb = world.RunToMission();
        bomb.Cable().CutRight();

        Assert.False(bomb.TryUseRadarHint());
        Assert.Contains(world.Host.LogLines, l => l.Text.StartsWith("[RadarReward] Rejected active=False"));
    }
}
