/*
 * Connects a host and a client through TwoPeers and sends module and lobby messages from either
 * side, then checks what changed. The test framework creates a new instance of the class for each
 * test, so the peers, the damage count and the disarm count start fresh, and Dispose ends them. A
 * message takes effect only after frames have run, which is why each batch of calls is followed by
 * RunFrames before the asserts. Rejections are tested along separate lines: sender role, value
 * range and server ownership.
 */
using Fusewick.Game.Tests.Fixtures;
using Fusewick.Content;
using Fusewick.Content.Sounds;
using Fusewick.Engine;
using Fusewick.Engine.Net;
using CableColor = Fusewick.BombCableModule.CableColor;

namespace Fusewick.Game.Tests.Mission;

/// <summary>
/// A host and a joining peer in one world: what arrives over the wire is checked before it changes
/// the bomb's modules or the lobby.
/// </summary>
public sealed class PeerSafetyTests : IDisposable
{
    /// <summary>
    /// Both sides use the same template and seed 11, so the layout repeats from run to run.
    /// </summary>
    readonly TwoPeers<BombCableModule> peers = new(Fusewick.Content.Mission.CableModuleTemplate.Path, 11);
    HeadlessHost host => peers.Host;
    BombCableModule serverModule => peers.ServerModule;
    BombCableModule clientModule => peers.ClientModule;
    LobbyHandler serverLobby => peers.ServerLobby;
    LobbyHandler clientLobby => peers.ClientLobby;
    int damages => peers.Damages;
    int disarms => peers.Disarms;

    /// <summary>
    /// Worked out on each read from the server's current answer: the first colour in the enum that
    /// differs from it.
    /// </summary>
    CableColor Wrong => Enum.GetValues<CableColor>().First(c => c != serverModule.Answer());

    [Fact]
    public void The_joining_peer_sees_the_servers_light_and_cable_layout()
    {
        Assert.Equal(serverModule.LightbulbColor, clientModule.LightbulbColor);
        for (int i = 0; i < 4; i++)
        {
            // Pairs are looked up by index and not by list position, so the comparison holds
            // whatever order each side keeps its list in.
            var serverPair = serverModule.Cables.First(p => p.index == i);
            var clientPair = clientModule.Cables.First(p => p.index == i);
            Assert.Equal(serverPair.normal!.Position, clientPair.normal!.Position);
            Assert.Equal(serverPair.normal.GameObject.ActiveSelf, clientPair.normal.GameObject.ActiveSelf);
        }
        Assert.Equal(0, clientModule.CableCount);     // the count itself never travels
    }

    [Fact]
    public void Checks_and_reports_from_a_player_who_may_not_operate_modules_are_ignored()
    {
        // Sends a wrong and a right colour, then both direct reports, so the damage and the disarm
        // route are each tried by a player without the role.
        clientModule.CheckRpc(Wrong);
        clientModule.CheckRpc(serverModule.Answer());
        clientModule.DamageModuleServerRpc();
        clientModule.DisarmModuleServerRpc();
        host.RunFrames(3);

        Assert.Equal(0, damages);
        Assert.Equal(0, disarms);
        Assert.True(serverModule.Active);
        Assert.Contains(host.Warnings, w => w == "[BombModule] Ignored cable check from client 1: that player may not operate modules.");
    }

    [Fact]
    public void The_blind_player_on_another_device_is_judged_by_the_server()
    {
        peers.MakeClientBlind();

        // The same call that was ignored in the test above now counts, because the client holds
        // the operating role.
        clientModule.CheckRpc(Wrong);
        host.RunFrames(3);
        Assert.Equal(1, damages);
        Assert.True(serverModule.Active);

        clientModule.CheckRpc(serverModule.Answer());
        host.RunFrames(3);
        Assert.Equal(1, disarms);
        Assert.False(serverModule.Active);
        // The client's own copy must go inactive too, which shows that the server's verdict
        // travelled back.
        Assert.False(clientModule.Active);

        // A repeated disarm report is a late duplicate.
        clientModule.DisarmModuleServerRpc();
        host.RunFrames(3);
        Assert.Equal(1, disarms);
    }

    [Fact]
    public void Colours_and_indexes_out_of_range_change_no_cable()
    {
        // Captures index, visibility and position of each cable as text, so one string comparison
        // covers a change to any of them.
        string Shown(BombCableModule m) => string.Join(",", m.Cables.Select(p => $"{p.index}:{p.normal!.GameObject.ActiveSelf}:{p.normal.Position}"));
        var serverBefore = Shown(serverModule);
        var clientBefore = Shown(clientModule);

        // These calls come from the server, the sender that is allowed to make them, so only the
        // value itself can be the reason to refuse. The casts compile because a C# enum variable
        // can hold numbers that have no named member.
        serverModule.ExcessCableClientRpc((CableColor)42);
        serverModule.ExcessCableClientRpc((CableColor)(-1));
        serverModule.CutCableSyncRpc(99);
        serverModule.CutCableSyncRpc(-7);
        clientModule.CheckRpc((CableColor)9);
        host.RunFrames(3);

        Assert.Equal(serverBefore, Shown(serverModule));
        Assert.Equal(clientBefore, Shown(clientModule));
        Assert.Equal(0, damages);

        // The array has the right length of four but holds no index from 0 to 3, so a check on
        // length alone would let it through. The null call covers a missing array.
        serverModule.ShuffleCablesSyncRpc([9, -4, int.MaxValue, int.MinValue]);
        serverModule.ShuffleCablesSyncRpc(null);
        host.RunFrames(3);
        Assert.Equal(clientBefore, Shown(clientModule));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void State_the_server_owns_is_taken_only_from_the_server()
    {
        // Also records the cut twin, because a cut swaps which object of the pair is visible.
        string Shown(BombCableModule m) => string.Join(",", m.Cables.Select(p => $"{p.index}:{p.normal!.GameObject.ActiveSelf}:{p.cut!.GameObject.ActiveSelf}:{p.normal.Position}"));
        var serverBefore = Shown(serverModule);
        var clientBefore = Shown(clientModule);
        var answer = serverModule.Answer();

        // The values here are valid, unlike in the range test, so the sender is the only ground
        // for refusal.
        clientModule.ExcessCableClientRpc(answer);            // would hide the answer everywhere
        clientModule.ShuffleCablesSyncRpc([3, 2, 1, 0]);
        clientModule.CutCableSyncRpc(serverModule.Cables.First(p => p.color == answer).index);   // a Mute player's cut
        clientLobby.LobbyReportClientRpc();
        host.RunFrames(3);

        Assert.Equal(serverBefore, Shown(serverModule));
        Assert.Equal(clientBefore, Shown(clientModule));
    }

    [Fact]
    public void Lobby_records_come_only_from_the_host_and_roles_stay_in_range()
    {
        // Tries to add a record, remove the host's, take an undefined role and change the level,
        // all from the client.
        clientLobby.PlayerJoinServerRpc(LobbyHandler.CreatePlayer(77, "Intruder"));
        clientLobby.PlayerLeaveServerRpc(0);
        clientLobby.PlayerRoleServerRpc((Player.PlayerRole)5);
        clientLobby.SetSelectedLevelServerRpc(6);
        host.RunFrames(3);

        // The exact list catches both forgeries: 77 must not be added and 0 must not be removed.
        Assert.Equal(new ulong[] { 0, 1 }, serverLobby.Players.Select(p => p.networkId));
        Assert.Equal(Player.PlayerRole.MUTE, serverLobby.GetPlayerFromId(1).role);
        Assert.Equal(0, serverLobby.SelectedLevelIndex.Value);
    }

    public void Dispose() => peers.Dispose();
}
