/*
 * Runs a host with no other peers and checks start and stop, spawning, remote calls and replicated
 * values. The host is server, client and owner at once, so a call aimed at any of these roles runs
 * locally before the send returns, and most tests assert on it without running a frame.
 * Destruction is different: it shows only after a frame, so those tests call Frames first. Each
 * test gets its own NetWorld, which Dispose tears down.
 */
using Fusewick.Engine.Net;

namespace Fusewick.Engine.Tests.Net;

/// <summary>The host is the only peer, as on one device.</summary>
public class SingleDeviceTests : IDisposable
{
    readonly NetWorld world = new();
    public void Dispose() => world.Dispose();

    [Fact]
    public void Starting_a_host_reports_the_server_and_the_host_as_client_zero()
    {
        var m = world.Manager("Host");
        // The handlers go on before StartHost because both events are raised during that call.
        var events = new List<string>();
        m.OnServerStarted += () => events.Add("started");
        m.OnClientConnectedCallback += id => events.Add($"connected {id}");
        // Creating the manager is enough to make it the singleton; it need not be started.
        Assert.Same(m, NetworkManager.Singleton);
        Assert.False(m.IsListening);

        Assert.True(m.StartHost());
        Assert.Equal(new[] { "started", "connected 0" }, events);
        Assert.True(m.IsListening && m.IsServer && m.IsClient && m.IsHost && m.IsConnectedClient);
        Assert.Equal(0UL, m.LocalClientId);
        // Starting again while already listening is turned down with false.
        Assert.False(m.StartHost());

        m.Shutdown();
        Assert.False(m.IsListening || m.IsServer || m.IsClient || m.IsHost);
        Assert.True(m.StartHost());   // can host again
    }

    [Fact]
    public void A_host_without_a_transport_uses_an_in_process_one_on_its_object()
    {
        // Neither a transport nor a template is set up here, so StartHost has to supply the
        // transport itself.
        var m = new GameObject("Net").AddComponent<NetworkManager>();
        Assert.True(m.StartHost());
        Assert.IsType<InProcessTransport>(m.Transport);
        Assert.Same(m.Transport, m.GetComponent<InProcessTransport>());
    }

    [Fact]
    public void Spawn_and_despawn_run_their_hooks_and_destroy_on_request()
    {
        var m = world.StartedHost();
        var crate = world.SpawnCrate();
        Assert.True(crate.IsSpawned);
        Assert.True(crate.IsServer && crate.IsHost && crate.IsOwner);
        Assert.NotEqual(0UL, crate.NetworkObjectId);
        Assert.Equal(1, crate.SpawnCount);
        Assert.Same(crate.NetworkObject, m.SpawnedObjects[crate.NetworkObjectId]);

        // One object is despawned with destroy: false and the other with the default, so the two
        // results can be compared after the same frame.
        var kept = world.SpawnCrate();
        kept.NetworkObject.Despawn(destroy: false);
        crate.NetworkObject.Despawn();
        Assert.Equal(1, crate.DespawnCount);
        Assert.False(crate.IsSpawned);
        Assert.Empty(m.SpawnedObjects);
        world.Frames(1);
        // Engine objects compare equal to null once destroyed, even though the crate reference is
        // still held. That is why this uses == and not Assert.Null.
        Assert.True(crate.GameObject == null);
        Assert.False(kept.GameObject == null);
    }

    [Fact]
    public void Calls_to_the_server_and_to_everyone_run_inside_the_call_with_sender_zero()
    {
        world.StartedHost();
        var crate = world.SpawnCrate();
        // No frame runs between a call and its assertion, so a call that was queued instead of run
        // directly would fail here.
        crate.CallEveryone(-3);
        Assert.Equal(new[] { "everyone -3 from 0" }, crate.Calls);
        crate.CallServer("cut");
        Assert.Equal("server cut from 0", crate.Calls[^1]);
        // Id 0 names the host itself, so a call to specified clients also lands locally.
        crate.CallNamed(Color.Red, 0);
        Assert.Equal($"named {Color.Red} from 0", crate.Calls[^1]);
        crate.CallUnreliable(new[] { 1, 2 });
        Assert.Equal("unreliable 2 from 0", crate.Calls[^1]);
    }

    [Fact]
    public void Calls_to_peers_other_than_the_host_or_the_owner_reach_nobody_on_one_device()
    {
        world.StartedHost();
        var crate = world.SpawnCrate();
        // The host is both server and owner, which leaves the first two calls without a receiver,
        // and no client 5 exists. The frames afterwards rule out a late delivery.
        crate.CallNotServer();
        crate.CallNotOwner();
        crate.CallNamed(Color.Blue, 5);
        world.Frames();
        Assert.Empty(crate.Calls);
    }

    [Fact]
    public void A_call_made_inside_a_call_also_runs_at_once()
    {
        world.StartedHost();
        var crate = world.SpawnCrate();
        crate.CallNested();
        Assert.Equal(new[] { "outer start", "everyone 7 from 0", "outer end" }, crate.Calls);
    }

    [Fact]
    public void A_call_sent_from_inside_another_calls_body_leaves_that_payload_whole()
    {
        // Calls share their writer and reader while one runs at a time: a nested one must get its own.
        world.StartedHost();
        var crate = world.SpawnCrate();
        // The first relay sends 4 * 10 = 40 from inside its body and must still log its own text.
        // The second shows that the shared writer and reader are usable again afterwards.
        crate.CallRelay(4, "after the inner call");
        crate.CallRelay(5, "again");
        Assert.Equal(new[] { "everyone 40 from 0", "relay 4 after the inner call from 0", "everyone 50 from 0", "relay 5 again from 0" }, crate.Calls);
    }

    [Fact]
    public void Calls_on_a_host_with_no_peers_build_no_message_and_allocate_nothing()
    {
        world.StartedHost();
        var crate = world.SpawnCrate();
        // A warm-up, so that one-time costs such as first-use buffers fall outside the measured
        // part.
        for (int i = 0; i < 50; i++) crate.CallQuiet(1);
        // Counts this thread alone, so tests running in parallel do not disturb the figure. The
        // difference is taken before the assertions, which may allocate.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) crate.CallQuiet(i);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        // The warm-up adds 50 and the loop 0 + 1 + ... + 199 = 19900, so 19950 proves the calls
        // ran and were not skipped.
        Assert.Equal(50 + 199 * 200 / 2, crate.QuietSum);
    }

    [Fact]
    public void Without_a_listening_manager_calls_do_nothing_and_say_nothing()
    {
        // No manager at all.
        var lone = EngineObject.Instantiate(world.CrateTemplate).GetComponent<Crate>()!;
        lone.CallEveryone(1);
        lone.CallServer("x");
        Assert.Empty(lone.Calls);
        Assert.Null(lone.NetworkManager);

        // A manager that is not listening, and one that stopped.
        var m = world.Manager("Host");
        // The manager exists by now but has not been started.
        lone.CallEveryone(2);
        Assert.True(m.StartHost());
        var crate = world.SpawnCrate();
        m.Shutdown();
        // Shutdown has despawned the crate, but the reference still works and the call must be
        // dropped quietly.
        crate.CallEveryone(3);
        Assert.Empty(crate.Calls);
        Assert.Empty(lone.Calls);
        Assert.Empty(world.Warnings);
        Assert.Empty(world.Host.Errors);
    }

    [Fact]
    public void Shutdown_despawns_and_destroys_every_spawned_object()
    {
        var m = world.StartedHost();
        var a = world.SpawnCrate();
        // The two crates differ in destroyWithScene, so the test shows that shutdown takes both
        // kinds.
        var b = world.SpawnCrate(destroyWithScene: true);
        m.Shutdown();
        Assert.Equal(1, a.DespawnCount);
        Assert.Equal(1, b.DespawnCount);
        world.Frames(1);
        Assert.True(a.GameObject == null && b.GameObject == null);
    }

    [Fact]
    public void Destroying_a_spawned_object_despawns_it()
    {
        var m = world.StartedHost();
        var crate = world.SpawnCrate();
        // Destroying the object directly skips Despawn, yet the manager must forget it and the
        // hook must run exactly once.
        EngineObject.Destroy(crate.GameObject);
        world.Frames(2);
        Assert.Empty(m.SpawnedObjects);
        Assert.Equal(1, crate.DespawnCount);
    }

    [Fact]
    public void Replicated_values_change_locally_and_raise_their_events()
    {
        world.StartedHost();
        var crate = world.SpawnCrate();
        crate.Score.Value = 5;
        crate.Score.Value = 5;   // no change, no event
        crate.Names.Add("a");
        crate.Names.Add("b");
        // From here the list goes z,a,b; then z,A,b; then z,A once "b" leaves index 2; then A;
        // then empty. Removing "nope" returns false and adds no event.
        crate.Names.Insert(0, "z");
        crate.Names[1] = "A";
        Assert.True(crate.Names.Remove("b"));
        Assert.False(crate.Names.Remove("nope"));
        crate.Names.RemoveAt(0);
        crate.Names.Clear();
        crate.Pings[0] = 12;
        crate.Pings[0] = 15;
        crate.Pings.Remove(0);
        // Order and spacing both matter. Add, Insert and Remove carry no previous value and end in
        // a space, and Clear has neither value, hence two. The map's Remove reports the value it
        // took out, 15.
        Assert.Equal(new[]
        {
            "score 0->5",
            "Add 0 a ", "Add 1 b ", "Insert 0 z ", "Value 1 A a", "Remove 2 b ", "RemoveAt 0 z ", "Clear 0  ",
            "map Add 0 12", "map Value 0 15", "map Remove 0 15",
        }, crate.Events);
        Assert.True(crate.Muted.Value == false);
        crate.Muted.Value = true;   // the host owns it
        Assert.True(crate.Muted.Value);
    }

    [Fact]
    public void Copies_of_a_spawned_object_have_their_own_replicated_values()
    {
        world.StartedHost();
        var a = world.SpawnCrate();
        a.Names.Add("only a");
        // Copies the spawned object, not the template: the list contents come along but the
        // spawned state does not. The later Add to b would show up in a if the two shared one
        // list.
        var b = EngineObject.Instantiate(a.GameObject).GetComponent<Crate>()!;
        Assert.False(b.IsSpawned);
        Assert.Equal(new[] { "only a" }, b.Names);
        b.Names.Add("only b");
        Assert.Equal(new[] { "only a" }, a.Names);
        b.NetworkObject.Spawn();
        Assert.NotEqual(a.NetworkObjectId, b.NetworkObjectId);
    }

    [Fact]
    public void Spawning_needs_a_listening_server()
    {
        var crate = EngineObject.Instantiate(world.CrateTemplate).GetComponent<Crate>()!;
        // No manager exists in this world. Spawn reports an error instead of throwing and leaves
        // the crate unspawned.
        crate.NetworkObject.Spawn();
        Assert.False(crate.IsSpawned);
        Assert.Contains(world.Host.Errors, e => e.Contains("only a listening server"));
    }

    [Fact]
    public void The_manager_stops_when_its_world_goes()
    {
        var udp = new GameObject("Net").AddComponent<UdpTransport>();
        // Port 0 lets the system choose a free port, so parallel runs do not collide.
        udp.Port = 0;
        var m = udp.GameObject.AddComponent<NetworkManager>();
        m.Transport = udp;
        Assert.True(m.StartHost());
        // The test's own Dispose disposes the same host again afterwards, so disposing twice has
        // to be harmless.
        world.Host.Dispose();
        Assert.False(udp.IsRunning);
    }

    [Fact]
    public void Objects_not_destroyed_with_the_scene_survive_scene_loads()
    {
        world.StartedHost();
        var kept = world.SpawnCrate(destroyWithScene: false);
        var scenic = world.SpawnCrate(destroyWithScene: true);
        // Survival is judged by placement: a kept object sits in the persistent scene, a scenic
        // one in another.
        Assert.Same(world.Host.World.Scenes.Persistent, kept.GameObject.Scene);
        Assert.NotSame(world.Host.World.Scenes.Persistent, scenic.GameObject.Scene);
        Assert.False(kept.NetworkObject.DestroyWithScene);
        Assert.True(scenic.NetworkObject.DestroyWithScene);
    }
}
