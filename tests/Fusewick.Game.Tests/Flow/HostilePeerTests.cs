/*
 * Plays a host and its peers in one process and checks which network calls a peer may make in a
 * mission, in the lobby and while waiting to join the team. The refused calls are a table of cases
 * run by one theory: arrange a target, observe it, repeat the call, observe again, and count the
 * refusal lines. The other tests cover permitted calls, late joiners, bad data from the host, a
 * peer that never loads, and the same refusals over UDP. All managers log into the one list of
 * host warnings, so the number of equal lines tells how many copies refused a call.
 */
using System.Reflection;
using Fusewick.Content;
using Fusewick.Content.Mission;
using Fusewick.Content.Modules;
using Fusewick.Engine;
using Fusewick.Engine.Net;
using Fusewick.Game.Tests.Fixtures;
using Fusewick.Game.Tests.Mission;
using Role = Player.PlayerRole;

namespace Fusewick.Game.Tests.Flow;

/// <summary>
/// A host and its peers mid-mission, one peer calling what it should not: the call is refused, what it
/// aimed at is unchanged, and each peer that refuses it logs one line however often it is repeated.
/// </summary>
public class HostilePeerTests
{
    /// <summary>
    /// A hostile call: what to set up, the call itself, what must stay as it was, the refusal's line and
    /// on how many peers it is logged (the sender's own copy refuses a call it is a target of).
    /// </summary>
    internal sealed record Case(Func<HostedPeers, object> Arrange, Action<HostedPeers, object> Attack, Func<HostedPeers, object, string> Observe,
        string Line, int Peers = 1);

    /// <summary>
    /// Keyed by the name the test shows. Peer numbers follow the fixture: 1 is Mute, 2 is Blind,
    /// and a case that calls Join gets client 3, which has no lobby record. Calls that only the
    /// host judges log one line; for calls that run on several copies, Peers counts the copies that
    /// refuse, up to 3 for the host and both peers. Lines are compared whole, so a changed message
    /// text must be changed here too.
    /// </summary>
    static readonly Dictionary<string, Case> Cases = new()
    {
        ["a Mute peer takes the Blind role mid-mission"] = new(
            _ => 0, (f, _) => f.LobbyOn(1).PlayerRoleServerRpc(Role.BLIND),
            (f, _) => f.Lobby.GetPlayerFromId(1).role.ToString(),
            "[LobbyHandler] Ignored a role change from client 1: roles change only in the lobby."),
        ["a peer outside the team sends everyone to the menu"] = new(
            f => f.Join(), (f, _) => f.LobbyOn(3).LobbyLeaveToMenuServerRpc(),
            (f, _) => $"{f.World.Game.State} {f.Server.IsListening} {f.Server.ConnectedClientsIds.Count}",
            "[LobbyHandler] Ignored a leave to the menu from client 3: it has no lobby record."),
        ["a peer outside the team sends everyone to the lobby"] = new(
            f => f.Join(), (f, _) => f.LobbyOn(3).LobbyLeaveToLobbyServerRpc(),
            (f, _) => $"{f.World.Game.State} {string.Join(",", f.Lobby.Players.Select(p => p.ready))}",
            "[LobbyHandler] Ignored a leave to the lobby from client 3: it has no lobby record."),
        ["a peer that joined mid-mission writes the ping table"] = new(
            f => f.Join(), (f, _) => f.LobbyOn(3).UpdatePlayerPingServerRpc(44),
            (f, _) => string.Join(",", f.Lobby.PlayerPings.Keys.Order()),
            "[LobbyHandler] Ignored a ping from client 3: it has no lobby record."),
        ["a peer rewrites another peer's calculator display"] = new(
            f => f.Spawn<BombCalculatorModule>(CalculatorModuleTemplate.Path),
            (f, m) => f.On<BombCalculatorModule>(1, (Component)m).WriteLabelSyncRpc(59, 34, CalculatorRules.Subtraction, 2, 99),
            (f, m) => f.On<BombCalculatorModule>(2, (Component)m).Label!.Text,
            "[BombCalculatorModule] Ignored a display update from client 1: only the host sends it.", Peers: 2),
        ["a Mute peer sounds a module's disarm"] = new(
            f => f.Spawn<BombCableModule>(CableModuleTemplate.Path),
            (f, m) => f.On<BombCableModule>(1, (Component)m).NetworkedAudio!.PlayNetworked("Disarm"),
            (f, m) => Sounds(((BombCableModule)m).NetworkedAudio!, "Disarm").ToString(),
            "[NetworkAudioSource] Ignored a sound from client 1: only the BLIND player sounds it.", Peers: 2),
        ["a Mute peer animates a calculator key"] = new(
            f => f.Spawn<BombCalculatorModule>(CalculatorModuleTemplate.Path),
            (f, m) => f.On<BombCalculatorModule>(1, (Component)m).ButtonAnimationClientRpc(0),
            (f, m) => ((BombCalculatorModule)m).Buttons[0]!.LocalPosition.ToString(),
            "[BombModule] Ignored key animation from client 1: that player may not operate modules.", Peers: 3),
        ["a Blind peer turns the book's pages"] = new(
            f => f.Spawn<ManualInteractable>(MissionTemplates.ManualBookPath),
            (f, b) => f.On<ManualInteractable>(2, (Component)b).SyncPaperTurnRpc(3),
            (f, b) => ((ManualInteractable)b).Manual!.currentOpenPageIndex.ToString(),
            "[ManualInteractable] Ignored a page turn from client 2: only the Mute player works the book.", Peers: 3),
        ["a peer takes another player's camera away"] = new(
            f => f.Spawn<PlayerController>(MissionTemplates.BlindPlayerPath, playerOf: 2),
            (f, p) => f.On<PlayerController>(1, (Component)p).KillNonOwnerRpc(),
            (f, p) => (((PlayerController)p).CameraTransform != null).ToString(),
            "[PlayerController] Ignored a camera removal from client 1: only the owner sends it.", Peers: 2),
    };

    /// <summary>
    /// Only the names serve as test data; the delegates are looked up by name inside the test.
    /// </summary>
    public static TheoryData<string> CaseNames() => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_hostile_call_mid_mission_is_refused_and_changes_nothing(string name)
    {
        var c = Cases[name];
        using var f = new HostedPeers();
        // The state is set directly, which skips mission loading. It must come before Arrange, so
        // that a peer joining there joins mid-mission.
        f.World.Game.State = GameState.Mission;
        var target = c.Arrange(f);
        // Lets spawns and joins reach the peers before the first observation; otherwise a late
        // arrival could look like an effect of the call.
        f.World.RunFrames(2);
        string before = c.Observe(f, target);

        // Repeated so that the count below proves one line for each refusing copy, not one for
        // each call.
        for (int i = 0; i < 3; i++) c.Attack(f, target);
        f.World.RunFrames(5);

        Assert.Equal(before, c.Observe(f, target));
        // Checked for each case, since some of the calls aim at ending the mission rather than at
        // the observed object.
        Assert.Equal(GameState.Mission, f.World.Game.State);
        Assert.Equal(c.Peers, f.Host.Warnings.Count(w => w == c.Line));
        Assert.Empty(f.Host.Errors);
    }

    /// <summary>The same calls from a player of the team: its pause menu's leave ends the mission for everyone.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_team_members_leave_takes_everyone_out_of_the_mission(bool toMenu)
    {
        using var f = new HostedPeers();
        // Both peers start ready, so the cleared flags expected after the return to the lobby are
        // a real change.
        f.SetRecord(1, Role.MUTE, ready: true);
        f.SetRecord(2, Role.BLIND, ready: true);
        f.World.Game.State = GameState.Mission;
        f.World.RunFrames(2);

        if (toMenu) f.LobbyOn(1).LobbyLeaveToMenuServerRpc();
        else f.LobbyOn(1).LobbyLeaveToLobbyServerRpc();
        var target = toMenu ? GameState.Menu : GameState.Lobby;
        // Leaving takes some frames, so the test waits for the state, up to 300 frames, instead of
        // checking at once.
        f.Host.RunUntil(() => f.World.Game.State == target, 300, $"the host back in the {target}");
        f.World.RunFrames(5);

        Assert.Equal(target, f.World.Game.State);
        if (toMenu) Assert.False(f.Server.IsListening);
        else
        {
            // Back in the lobby the team readies up again (this in-process host readies its own seat itself).
            Assert.Equal(3, f.Server.ConnectedClientsIds.Count);
            Assert.Equal(new[] { false, false }, f.Lobby.Players.Where(p => p.networkId != 0).Select(p => p.ready));
        }
        // A permitted leave must not log a refusal on any copy, even if the state came out right.
        Assert.DoesNotContain(f.Host.Warnings, w => w.Contains("Ignored"));
        Assert.Empty(f.Host.Errors);
    }

    [Fact]
    public void A_peer_that_joins_mid_mission_gets_no_record_and_cannot_operate_until_the_lobby()
    {
        using var f = new HostedPeers();
        var module = f.Spawn<BombCableModule>(CableModuleTemplate.Path);
        int damages = 0;
        module.OnModuleDamage += _ => damages++;
        f.World.Game.State = GameState.Mission;
        // Joins after the state change, so it becomes client 3 without a lobby record. The module
        // was spawned earlier, and the new peer still gets its own copy.
        f.Join();
        f.World.RunFrames(3);

        Assert.DoesNotContain(f.Lobby.Players, p => p.networkId == 3);
        // Permission is looked up by lobby record: without one the sender plays no role, so the
        // damage call below is refused and the counter stays at 0.
        Assert.False(f.Lobby.SenderPlays(3, Role.BLIND));
        f.On<BombCableModule>(3, module).DamageModuleServerRpc();
        f.World.RunFrames(3);
        Assert.Equal(0, damages);

        // Leaving while it waits ends nobody's mission.
        f.World.Game.State = GameState.Lobby;
        // Setting the state to Lobby is enough to give the waiting peer its record; no frame runs
        // in between. It arrives as Blind next to peer 2, and with two Blind players the lobby
        // cannot start.
        Assert.Equal(Role.BLIND, f.Lobby.GetPlayerFromId(3).role);
        Assert.Equal(4, f.Lobby.Players.Count);
        Assert.False(f.Lobby.CanLobbyBeStarted());
    }

    [Fact]
    public void A_waiting_peer_that_leaves_mid_mission_ends_nobodys_mission()
    {
        using var f = new HostedPeers();
        f.World.Game.State = GameState.Mission;
        var late = f.Join();
        // The peer leaves before it ever had a record, so the team is still complete and the
        // mission goes on.
        late.Shutdown();
        f.World.RunFrames(5);
        Assert.Equal(GameState.Mission, f.World.Game.State);
        f.World.Game.State = GameState.Lobby;
        // Back in the lobby, waiting peers get records, but one that has already left must not.
        Assert.Equal(new ulong[] { 0, 1, 2 }, f.Lobby.Players.Select(p => p.networkId));
    }

    [Fact]
    public void Roles_change_in_the_lobby_and_a_peer_clears_only_its_own_ready_flag()
    {
        using var f = new HostedPeers();
        // Gives peer 1 a flag to clear. The host is ready as well, and its flag must survive the
        // peer's reset.
        f.SetRecord(1, Role.MUTE, ready: true);
        f.World.RunFrames(2);

        f.LobbyOn(1).PlayerRoleServerRpc(Role.BLIND);
        f.LobbyOn(1).PlayerResetReadynessServerRpc();
        f.World.RunFrames(3);

        Assert.Equal(Role.BLIND, f.Lobby.GetPlayerFromId(1).role);   // two Blind records: the lobby cannot start
        Assert.False(f.Lobby.CanLobbyBeStarted());
        // In the order host, peer 1, peer 2: only peer 1's flag went from true to false, as peer 2
        // was not ready to begin with.
        Assert.Equal(new[] { true, false, false }, f.Lobby.Players.Select(p => p.ready));
        Assert.DoesNotContain(f.Host.Warnings, w => w.Contains("Ignored"));
    }

    [Fact]
    public void A_peer_takes_from_the_host_only_steps_within_the_module_and_the_three_lobby_roles()
    {
        using var f = new HostedPeers();
        var module = f.Spawn<BombCableModule>(CableModuleTemplate.Path);
        // Here the bad data comes from the host: a step far past MaxStep, and below a lobby record
        // whose role, 7, is none of the three.
        module.Step = uint.MaxValue;
        // SyncStep is not public, so it is called by reflection. Renaming it still compiles, but
        // then this line fails at run time.
        typeof(BombModule).GetMethod("SyncStep", BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(module, null);
        f.Lobby.Players.Add(LobbyHandler.CreatePlayer(9, null).SetRole((Role)7));
        f.World.RunFrames(3);

        for (int n = 1; n <= 2; n++)
        {
            // Each peer keeps its old values: step 0, and three lobby records although the host's
            // own list now has four.
            Assert.Equal(0u, f.On<BombCableModule>(n, module).Step);
            Assert.Equal(3, f.LobbyOn(n).Players.Count);
        }
        // Two lines, one from each peer. The host is client 0, which is why the refusals name that
        // sender.
        Assert.Equal(2, f.Host.Warnings.Count(w => w == $"[BombCableModule] Ignored a step from client 0: step {uint.MaxValue} is past the module's {module.MaxStep}."));
        Assert.Equal(2, f.Host.Warnings.Count(w => w.StartsWith("[NetworkManager] Dropped a message from client 0: bad change of \"Players\"")));
    }

    [Fact]
    public void A_peer_that_never_reports_its_loaded_mission_is_dropped_and_the_host_returns_to_the_lobby()
    {
        using var f = new HostedPeers(peers: 1);
        f.World.Game.State = GameState.LoadingMission;
        // Only entry 0 is filled in. Nothing reports for peer 1, so the wait for the mission can
        // end only by the timeout.
        f.Lobby.PlayerStates[0] = GameState.LoadingMission;
        f.World.Game.TryLoadingMission();
        // The limit is in frames: 60 for each second of the timeout plus 600 to spare, so a
        // timeout of 30 seconds would allow 2400. It follows the constant if that changes.
        f.Host.RunUntil(() => f.World.Game.State == GameState.Lobby, (int)(GameManager.MissionLoadTimeoutSeconds * 60) + 600, "the host back in the lobby");

        Assert.Contains($"[GameManager] Dropped client 1: it did not load the mission within {GameManager.MissionLoadTimeoutSeconds:0} seconds.", f.Host.Warnings);
        // The peer's own manager has stopped too, so the drop reached it and was not only noted by
        // the host.
        Assert.False(f.Peer(1).IsListening);
        Assert.Equal(new ulong[] { 0 }, f.Lobby.Players.Select(p => p.networkId));
        Assert.Empty(f.Host.Errors);
    }

    /// <summary>
    /// The fixture's peer plays Mute. Both transports must give the same refusals, so the case runs
    /// once over each.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_Mute_peer_can_neither_work_nor_sound_a_module_in_process_or_over_udp(bool udp)
    {
        using var peers = new TwoPeers<BombCableModule>(CableModuleTemplate.Path, 11, udp);
        for (int i = 0; i < 3; i++)
        {
            // Carries the answer taken from the host's module, so the call is turned down for who
            // sent it and not for what it says.
            peers.ClientModule.CheckRpc(peers.ServerModule.Answer());
            peers.ClientModule.DisarmModuleServerRpc();
            peers.ClientModule.NetworkedAudio!.PlayNetworked("Disarm");
        }
        // Waits long enough for the transport in use: 30 frames over UDP, 3 in process. Checking
        // earlier could pass merely because nothing had arrived yet.
        peers.Settle();

        Assert.True(peers.ServerModule.Active);
        Assert.Equal(0, peers.Disarms);
        Assert.Equal(0, Sounds(peers.ServerModule.NetworkedAudio!, "Disarm"));
        // Three calls of each kind were sent, and each kind leaves a single line.
        Assert.Single(peers.Host.Warnings, w => w == "[BombModule] Ignored cable check from client 1: that player may not operate modules.");
        Assert.Single(peers.Host.Warnings, w => w == "[BombModule] Ignored disarm from client 1: that player may not operate modules.");
        // The peer's own copy refuses the sound too: it is one of the call's targets.
        Assert.Equal(2, peers.Host.Warnings.Count(w => w == "[NetworkAudioSource] Ignored a sound from client 1: only the BLIND player sounds it."));
        Assert.Empty(peers.Host.Errors);
    }

    /// <summary>
    /// Counts the direct children named for the sound, as a played sound appears as a child object
    /// of its emitter. Children deeper down are not seen, and the count holds only for the moment
    /// of the call.
    /// </summary>
    static int Sounds(Component emitter, string key)
    {
        int n = 0;
        for (int i = 0; i < emitter.Transform.ChildCount; i++)
            if (emitter.Transform.GetChild(i).Name == "Sound_" + key) n++;
        return n;
    }
}
