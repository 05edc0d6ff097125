/*
 * Checks how LobbyVoices treats the lobby's microphone buttons and clicks on them. Each test adds
 * the component to a fresh headless host, hands Setup a small hand-built element tree and a map
 * from client id to slot where it needs them, and judges the result by button visibility and
 * logged lines.
 */
using Fusewick.Engine;
using Fusewick.Engine.Net;
using Fusewick.Engine.UI;

namespace Fusewick.Game.Tests.Voice;

public class LobbyVoicesTests
{
    /// <summary>
    /// Builds the container with one button per listed seat. Seat names count from 1, and a number
    /// left out makes a missing seat.
    /// </summary>
    static VisualElement Monkeys(params int[] seats)
    {
        var monkeys = new VisualElement { Name = "Monkeys" };
        foreach (var i in seats)
        {
            var monkey = new VisualElement { Name = $"Monkey{i}" };
            monkey.Add(new Button { Name = "Microphone" });
            monkeys.Add(monkey);
        }
        return monkeys;
    }

    [Fact]
    public void Never_set_up_free_and_hide_change_nothing_but_the_log()
    {
        using var host = new HeadlessHost();
        var voices = new GameObject("Lobby UI").AddComponent<LobbyVoices>();
        voices.Free();
        voices.HideAllMicButtons();
        Assert.False(voices.IsSetUp);
        // Comparing the whole log also proves that HideAllMicButtons writes nothing before Setup.
        Assert.Equal(new[] { "[LobbyVoices] Free" }, host.LogLines.Select(l => l.Text));
    }

    [Fact]
    public void Set_up_keeps_every_microphone_hidden_and_warns_for_a_missing_seat()
    {
        using var host = new HeadlessHost();
        var voices = new GameObject("Lobby UI").AddComponent<LobbyVoices>();
        var monkeys = Monkeys(1, 3);
        voices.Setup(monkeys, new Dictionary<ulong, int> { [0] = 0 });
        Assert.Contains("[LobbyVoices] Setup: Monkey2 not found under Monkeys container.", host.Warnings);
        // Frames are run so that a per-frame update would have its chance to show a button before
        // the check.
        host.RunFrames(2);
        foreach (var b in monkeys.Query<Button>().ToList())
            Assert.Equal(DisplayStyle.None, b.Style.Display.Value);
    }

    [Fact]
    public void A_click_on_another_players_microphone_changes_no_mute()
    {
        using var host = new HeadlessHost();
        var manager = new GameObject("Net").AddComponent<NetworkManager>();
        Assert.True(manager.StartHost());
        var voices = new GameObject("Lobby UI").AddComponent<LobbyVoices>();
        voices.Setup(Monkeys(1, 2, 3), new Dictionary<ulong, int> { [0] = 0, [1] = 1 });
        // The argument is a zero-based slot while the warning counts from 1, so 1 is reported as
        // slot 2.
        voices.OnMicClicked(1);
        Assert.Contains("[LobbyVoices] Mic click ignored: slot 2 is not local player (localSlot=1)", host.Warnings);
        // Slot 0 belongs to the local client and passes the ownership check; the click then stops
        // because no voice object was spawned for it.
        voices.OnMicClicked(0);
        Assert.Contains(host.Warnings, w => w.StartsWith("[LobbyVoices] Mic click ignored: no lobby voice object for local clientId=0"));
    }
}
