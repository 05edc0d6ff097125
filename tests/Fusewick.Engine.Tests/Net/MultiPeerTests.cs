/*
 * Runs a host and joining peers as separate managers inside one NetWorld and checks what each side
 * ends up with. A test usually acts on the host's Crate or on a client's copy, calls Frames so
 * that messages are delivered, and then compares the copies found through CopyOn. The host has id
 * 0 and clients are numbered from 1 in the order they ask to join, so literal ids in the tests
 * depend on the order of the join calls. Nothing reaches another peer until frames run, which is
 * why some asserts stand deliberately before Frames.
 */
using System.Numerics;
using Fusewick.Engine.Net;

namespace Fusewick.Engine.Tests.Net;

/// <summary>A host and joining peers as managers in one world, over the in-process transport.</summary>
public class MultiPeerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one has its own network and
    /// its client ids start again at 1. Dispose ends the world after the test.
    /// </summary>
    readonly NetWorld world = new();
    public void Dispose() => world.Dispose();

    [Fact]
    public void A_joining_peer_gets_an_id_and_both_sides_hear_of_it()
    {
        var host = world.StartedHost();
        var hostEvents = new List<ulong>();
        host.OnClientConnectedCallback += hostEvents.Add;
        var client = world.Manager("Client");
        var clientEvents = new List<ulong>();
        client.OnClientConnectedCallback += clientEvents.Add;
        Assert.True(client.StartClient());
        // StartClient returning true only means that the attempt has begun. The join itself needs
        // frames to run, so both callbacks must be hooked up before RunUntil.
        Assert.False(client.IsConnectedClient);
        world.Host.RunUntil(() => client.IsConnectedClient, 10, "the client to join");

        Assert.Equal(new ulong[] { 1 }, hostEvents);
        Assert.Equal(new ulong[] { 1 }, clientEvents);
        Assert.Equal(1UL, client.LocalClientId);
        Assert.True(client.IsClient && !client.IsServer && !client.IsHost);
        // The host counts itself as client 0, which is why the first peer to join is 1.
        Assert.Equal(new ulong[] { 0, 1 }, host.ConnectedClientsIds);
    }

    [Fact]
    public void A_late_joiner_gets_the_full_state_before_its_spawn_hook()
    {
        world.StartedHost();
        // All of this state is set while no client exists, so the copy can get it only as part of
        // joining and not through later change messages.
        var crate = world.SpawnCrate();
        crate.Score.Value = 42;
        crate.Names.Add("Player 1");
        crate.Names.Add("Player 2");
        crate.Pings[0] = 0;
        crate.Pings[1] = 65535;
        crate.Transform.Position = new Vector3(1, 2, 3);

        var client = world.JoinedClient();
        var copy = NetWorld.CopyOn(client, crate);
        Assert.NotSame(crate, copy);
        // OnNetworkSpawn stores the score it sees. Reading 42 here, not the variable's default 0
        // or the field's starting -1, shows that the state was in place before the hook ran.
        Assert.Equal(42, copy.ScoreSeenAtSpawn);
        Assert.Equal(1, copy.SpawnCount);
        Assert.Equal(new[] { "Player 1", "Player 2" }, copy.Names);
        Assert.Equal((ushort)65535, copy.Pings[1]);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.Empty(copy.Events);   // the initial state is no change
        Assert.False(copy.IsServer);
        Assert.False(copy.IsOwner);
        Assert.Equal(0UL, copy.OwnerClientId);
    }

    [Fact]
    public void A_call_sent_from_inside_another_reaches_every_peer_with_both_payloads_whole()
    {
        world.StartedHost();
        var crate = world.SpawnCrate();
        var client = world.JoinedClient();
        var copy = NetWorld.CopyOn(client, crate);

        // Relay reads its number, sends CallEveryone with ten times that number, and only then
        // reads its text. The text arriving whole shows that the inner send left the outer
        // payload's reader undisturbed.
        crate.CallRelay(3, "from the host");
        copy.CallRelay(6, "from the peer");
        world.Frames();

        // Each peer's body sends its own inner call on; every peer hears all of them.
        string[] heard = ["everyone 30 from 0", "everyone 30 from 1", "relay 3 from the host from 0", "everyone 60 from 0", "everyone 60 from 1", "relay 6 from the peer from 1"];
        // Both sides are sorted because the order of arrival differs between peers: a sender runs
        // its own call at once and hears the other's only after frames have run.
        Assert.Equal(heard.Order(), crate.Calls.Order());
        Assert.Equal(heard.Order(), copy.Calls.Order());
        Assert.Empty(world.Warnings);
    }

    [Fact]
    public void List_and_map_changes_reach_a_peer_as_the_same_events()
    {
        world.StartedHost();
        var crate = world.SpawnCrate();
        crate.Names.Add("x");
        var client = world.JoinedClient();
        var copy = NetWorld.CopyOn(client, crate);

        // Starting from [x], the list becomes [x, a], [z, x, a], [z, X, a], [z, X], [X] and then
        // empty. This covers adding, inserting, replacing, removing by value, removing by index
        // and clearing.
        crate.Names.Add("a");
        crate.Names.Insert(0, "z");
        crate.Names[1] = "X";
        crate.Names.Remove("a");
        crate.Names.RemoveAt(0);
        crate.Names.Clear();
        crate.Pings[1] = 30;
        crate.Score.Value = 9;
        world.Frames();
        // Crate writes list, map and score events into one list, so this compares their order
        // across the three containers as well as each event's type, index and values.
        Assert.Equal(crate.Events.Skip(1), copy.Events);   // all but the add made before the join
        Assert.Empty(copy.Names);
        Assert.Equal((ushort)30, copy.Pings[1]);
        Assert.Equal(9, copy.Score.Value);
    }

    [Fact]
    public void Only_the_server_writes_server_values()
    {
        world.StartedHost();
        var crate = world.SpawnCrate();
        var client = world.JoinedClient();
        var copy = NetWorld.CopyOn(client, crate);
        // Score has the default write permission, which leaves writing to the server. The client's
        // assignment does not stick on its own copy, does not reach the host, and leaves a warning
        // naming the variable and the client.
        copy.Score.Value = 7;
        copy.Names.Add("forged");
        world.Frames();
        Assert.Equal(0, copy.Score.Value);
        Assert.Equal(0, crate.Score.Value);
        Assert.Empty(crate.Names);
        Assert.Contains(world.Warnings, w => w.Contains("\"Score\"") && w.Contains("may not be written by client 1"));
    }

    [Fact]
    public void An_owner_writes_its_own_values_and_the_server_passes_them_on()
    {
        var host = world.StartedHost();
        var a = world.JoinedClient("A");
        var b = world.JoinedClient("B");
        var crate = world.SpawnCrate();
        world.Frames();
        // A joined first and so is client 1. Muted is declared with owner write permission, so
        // from here on A's copy is the one that may set it.
        crate.NetworkObject.ChangeOwnership(1);
        world.Frames();
        var onA = NetWorld.CopyOn(a, crate);
        var onB = NetWorld.CopyOn(b, crate);
        Assert.True(onA.IsOwner);
        Assert.False(onB.IsOwner);

        // A's write goes to the host first, and the host passes it to B. Both are checked, since a
        // value that stopped at the host would still satisfy the first assert.
        onA.Muted.Value = true;
        world.Frames();
        Assert.True(crate.Muted.Value);
        Assert.True(onB.Muted.Value);

        // Being the server gives no right to an owner-written value. The writes by the host and by
        // B are both dropped, and all three copies still hold true.
        crate.Muted.Value = false;   // the host is not the owner now
        onB.Muted.Value = false;
        world.Frames();
        Assert.True(crate.Muted.Value && onA.Muted.Value && onB.Muted.Value);
    }

    [Fact]
    public void Calls_from_a_client_reach_exactly_their_targets_with_the_senders_id()
    {
        world.StartedHost();
        var a = world.JoinedClient("A");
        var b = world.JoinedClient("B");
        var crate = world.SpawnCrate();
        world.Frames();
        var onA = NetWorld.CopyOn(a, crate);
        var onB = NetWorld.CopyOn(b, crate);

        // A call to everyone runs on the sender before CallEveryone returns, while the host and B
        // run it only once frames pass. The asserts before Frames pin down that difference.
        onA.CallEveryone(5);
        Assert.Equal(new[] { "everyone 5 from 1" }, onA.Calls);   // ran inside the call
        Assert.Empty(crate.Calls);
        world.Frames();
        Assert.Equal(new[] { "everyone 5 from 1" }, crate.Calls);
        Assert.Equal(new[] { "everyone 5 from 1" }, onB.Calls);
        Assert.Single(onA.Calls);   // not echoed back

        Clear(crate, onA, onB);
        // With A as client 1 and B as client 2, the server call reaches the host alone. The
        // not-server and not-owner calls each reach A and B, since the host is both server and
        // owner. The named call goes to 0 and 2, so it runs on the host and on B but not on A, its
        // sender.
        onA.CallServer("check");
        onA.CallNotServer();
        onA.CallNotOwner();           // the host owns it
        onA.CallNamed(Color.Green, 0, 2);
        world.Frames();
        Assert.Equal(new[] { "server check from 1", $"named {Color.Green} from 1" }, crate.Calls);
        Assert.Equal(new[] { "not-server from 1", "not-owner from 1" }, onA.Calls);
        Assert.Equal(new[] { "not-server from 1", "not-owner from 1", $"named {Color.Green} from 1" }, onB.Calls);
    }

    [Fact]
    public void Calls_from_the_host_reach_the_clients_with_sender_zero()
    {
        world.StartedHost();
        var a = world.JoinedClient("A");
        var b = world.JoinedClient("B");
        var crate = world.SpawnCrate();
        world.Frames();
        // B, client 2, becomes the owner, so a not-owner call now includes the host and A but
        // leaves out B.
        crate.NetworkObject.ChangeOwnership(2);
        var onA = NetWorld.CopyOn(a, crate);
        var onB = NetWorld.CopyOn(b, crate);

        crate.CallNotServer();
        crate.CallNotOwner();
        crate.CallNamed(Color.Yellow, 1);
        crate.CallUnreliable(new[] { 4 });
        // Before any frame runs, the host has recorded only the calls that include itself.
        // Not-server leaves it out, and the named call lists only client 1. "unreliable 1" gives
        // the length of the array sent, not its element 4.
        Assert.Equal(new[] { "not-owner from 0", "unreliable 1 from 0" }, crate.Calls);
        world.Frames();
        Assert.Equal(new[] { "not-server from 0", "not-owner from 0", $"named {Color.Yellow} from 0", "unreliable 1 from 0" }, onA.Calls);
        Assert.Equal(new[] { "not-server from 0", "unreliable 1 from 0" }, onB.Calls);
    }

    /// <summary>
    /// Empties only the recorded calls, so that the next asserts see just what was sent after this
    /// point.
    /// </summary>
    static void Clear(params Crate[] crates)
    {
        foreach (var c in crates) c.Calls.Clear();
    }

    [Fact]
    public void Despawn_reaches_the_copies_and_destroys_them()
    {
        world.StartedHost();
        var client = world.JoinedClient();
        var crate = world.SpawnCrate();
        world.Frames();
        var copy = NetWorld.CopyOn(client, crate);
        Assert.Equal(1, copy.SpawnCount);
        // With destroy set to false the host keeps its own object, but the client's copy is still
        // destroyed and leaves SpawnedObjects.
        crate.NetworkObject.Despawn(destroy: false);
        world.Frames();
        Assert.Equal(1, copy.DespawnCount);
        Assert.True(copy.GameObject == null);
        Assert.False(crate.GameObject == null);
        Assert.Empty(client.SpawnedObjects);
    }

    [Fact]
    public void Parenting_inside_a_spawned_object_is_mirrored_by_path()
    {
        world.StartedHost();
        var client = world.JoinedClient();
        var bomb = world.SpawnCrate();
        var module = world.SpawnCrate();
        // The hinge is a plain child from the template with no NetworkObject of its own, so a
        // client has to find the matching transform inside its own copy of the bomb.
        var hinge = bomb.Transform.Find("Lid/Hinge")!;
        Assert.True(module.NetworkObject.TrySetParent(hinge, worldPositionStays: false));
        module.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        // The module already hangs under the bomb, so this would close a loop. The attempt returns
        // false and leaves the first parenting as it was, which the Assert.Same below confirms on
        // the client.
        Assert.False(bomb.NetworkObject.TrySetParent(module.Transform));   // would be inside itself
        world.Frames();
        var moduleCopy = NetWorld.CopyOn(client, module);
        var bombCopy = NetWorld.CopyOn(client, bomb);
        Assert.Same(bombCopy.Transform.Find("Lid/Hinge"), moduleCopy.Transform.Parent);

        // A peer joining later places it too.
        var late = world.JoinedClient("Late");
        Assert.Same(NetWorld.CopyOn(late, bomb).Transform.Find("Lid/Hinge"), NetWorld.CopyOn(late, module).Transform.Parent);
        // The offset was set after the parenting and is relative to the hinge, so the late peer
        // must get the parent as well as a local position.
        Assert.Equal(new Vector3(0, 0.5f, 0), NetWorld.CopyOn(late, module).Transform.LocalPosition);

        Assert.True(module.NetworkObject.TryRemoveParent());
        world.Frames();
        Assert.Null(moduleCopy.Transform.Parent);
    }

    [Fact]
    public void A_leaving_peer_loses_its_player_object_and_its_other_objects_return_to_the_host()
    {
        var host = world.StartedHost();
        var left = new List<ulong>();
        host.OnClientDisconnectCallback += left.Add;
        var client = world.JoinedClient();
        var player = EngineObject.Instantiate(world.CrateTemplate).GetComponent<Crate>()!;
        // Both objects belong to client 1, but only this one is registered as its player object.
        // That difference decides what happens when the client leaves: the player object is
        // despawned and destroyed, while the other stays spawned and its owner becomes 0.
        player.NetworkObject.SpawnAsPlayerObject(1, destroyWithScene: true);
        var owned = EngineObject.Instantiate(world.CrateTemplate).GetComponent<Crate>()!;
        owned.NetworkObject.SpawnWithOwnership(1);
        world.Frames();
        Assert.Same(player.NetworkObject, host.GetPlayerObject(1));
        Assert.True(NetWorld.CopyOn(client, player).IsOwner);
        Assert.Equal(NetWorld.CopyOn(client, player).NetworkObject, client.LocalPlayerObject);

        client.Shutdown();
        world.Frames();
        Assert.Equal(new ulong[] { 1 }, left);
        Assert.False(player.IsSpawned);
        Assert.True(player.GameObject == null);
        Assert.True(owned.IsSpawned);
        Assert.Equal(0UL, owned.OwnerClientId);
    }

    [Fact]
    public void A_host_that_stops_disconnects_its_peers_and_their_copies_go()
    {
        var host = world.StartedHost();
        var client = world.JoinedClient();
        var lost = new List<ulong>();
        client.OnClientDisconnectCallback += lost.Add;
        var crate = world.SpawnCrate();
        world.Frames();
        var copy = NetWorld.CopyOn(client, crate);
        host.Shutdown();
        world.Frames();
        // The client's callback reports its own id, 1, and does so once.
        Assert.Equal(new ulong[] { 1 }, lost);
        Assert.False(client.IsListening);
        Assert.NotNull(client.DisconnectReason);
        // The despawn hook also runs when the connection is lost, not only on an explicit Despawn,
        // so cleanup placed there covers both cases.
        Assert.Equal(1, copy.DespawnCount);
        Assert.True(copy.GameObject == null);
    }

    [Fact]
    public void A_refused_peer_is_disconnected_and_never_announced()
    {
        var host = world.StartedHost();
        var connected = new List<ulong>();
        host.OnClientConnectedCallback += connected.Add;
        // Only the first client to ask is turned down; later ids are approved. The reason set here
        // ends up in the host's log line about the refusal.
        host.ConnectionApprovalCallback = (req, res) =>
        {
            Assert.Empty(req.Payload);
            res.Approved = req.ClientId != 1;
            res.Reason = "full";
        };
        // JoinedClient would wait for a connection that never comes, so the manager is built and
        // started by hand.
        var refused = world.Manager("Refused");
        var lost = new List<ulong>();
        refused.OnClientDisconnectCallback += lost.Add;
        refused.StartClient();
        world.Frames(4);
        Assert.Empty(connected);
        Assert.False(refused.IsListening);
        Assert.Single(lost);
        Assert.Contains(world.Host.LogLines, l => l.Text.Contains("Client 1 was refused: full"));

        var welcome = world.JoinedClient("Second");
        // The refused attempt used up id 1, and ids are not handed out again here, so the next
        // peer becomes 2.
        Assert.Equal(2UL, welcome.LocalClientId);
    }

    [Fact]
    public void A_client_without_a_host_fails_to_connect()
    {
        var client = world.Manager("Alone");
        var lost = new List<ulong>();
        client.OnClientDisconnectCallback += lost.Add;
        // No host was started in this world, yet StartClient still returns true. The failure comes
        // later, through the disconnect callback and DisconnectReason.
        Assert.True(client.StartClient());
        world.Frames();
        Assert.Single(lost);
        Assert.False(client.IsListening);
        Assert.Equal("Could not connect to the host.", client.DisconnectReason);
    }

    [Fact]
    public void Ownership_hooks_run_on_the_peers_that_gain_and_lose()
    {
        world.StartedHost();
        var client = world.JoinedClient();
        var crate = world.SpawnCrate();
        world.Frames();
        var copy = NetWorld.CopyOn(client, crate);
        crate.NetworkObject.ChangeOwnership(1);
        world.Frames();
        Assert.True(copy.IsOwner);
        Assert.False(crate.IsOwner);
        // An unknown id does not throw. The owner stays 1 and an error naming the client is
        // logged.
        crate.NetworkObject.ChangeOwnership(9);   // no such client
        Assert.Equal(1UL, crate.OwnerClientId);
        Assert.Contains(world.Host.Errors, e => e.Contains("client 9"));
    }

    sealed class Hand : NetworkBehaviour
    {
        /// <summary>
        /// Only the owner may read this, while writing is left to the server: the test sets it on
        /// the host even when a client owns the hand.
        /// </summary>
        public NetworkVariable<int> Cards = new(0, NetworkVariableReadPermission.Owner);
    }

    [Fact]
    public void A_value_only_its_owner_reads_reaches_the_owner_alone_and_follows_ownership()
    {
        var host = world.StartedHost();
        var template = GameObject.CreateTemplate("Hand");
        template.AddComponent<NetworkObject>();
        template.AddComponent<Hand>();
        host.RegisterTemplate(template);
        var a = world.JoinedClient("A");
        var b = world.JoinedClient("B");
        // Manager registers only the crate template. Each client needs this one as well before the
        // hand is spawned, because its copy is built from it.
        a.RegisterTemplate(template);
        b.RegisterTemplate(template);

        var hand = EngineObject.Instantiate(template).GetComponent<Hand>()!;
        hand.Cards.Value = 4;
        hand.NetworkObject.SpawnWithOwnership(1);
        hand.Cards.Value = 5;
        world.Frames();
        Hand On(NetworkManager m) => m.SpawnedObjects[hand.NetworkObjectId].GetComponent<Hand>()!;
        Assert.Equal(5, On(a).Cards.Value);
        // B never receives the value, so its copy shows the 0 given in the constructor and not 4
        // or 5.
        Assert.Equal(0, On(b).Cards.Value);

        hand.NetworkObject.ChangeOwnership(2);
        world.Frames();
        // The change of ownership itself brings B the current value, without a new write on the
        // host.
        Assert.Equal(5, On(b).Cards.Value);
        hand.Cards.Value = 6;
        world.Frames();
        Assert.Equal(6, On(b).Cards.Value);
        // A keeps the last value it was sent. Losing ownership stops further updates but does not
        // reset the copy, so 5 stays while the host and B have 6.
        Assert.Equal(5, On(a).Cards.Value);
    }
}
