/*
 * Provides the networked test object and the small world that the network tests run in. NetWorld
 * builds one template and one in-process network, and each manager it makes is attached to both,
 * so a Crate spawned on the host can be rebuilt on every joined client. Crate registers its calls
 * in Awake and writes down what runs in Calls and Events, which tests compare between peers.
 * Messages move only while the headless host runs frames, so after acting on one peer a test has
 * to call Frames before looking at another.
 */
using Fusewick.Engine.Net;

namespace Fusewick.Engine.Tests.Net;

/// <summary>A networked test object: every call records what ran, with the sender.</summary>
sealed class Crate : NetworkBehaviour
{
    /// <summary>
    /// These ids tie each SendRpc to the body registered under the same number in Awake, so they
    /// must stay distinct. Test code can also use them to name a call directly.
    /// </summary>
    public const uint ToEveryone = 100, ToServer = 101, ToNotServer = 102, ToNotOwner = 103, ToNamed = 104, Unreliable = 105, Nested = 106, Bare = 107, Relay = 108, Quiet = 109;

    public readonly List<string> Calls = new();
    public readonly List<string> Events = new();
    public NetworkVariable<int> Score = new(0);
    public NetworkList<string> Names = new();
    public NetworkDictionary<ulong, ushort> Pings = new();
    public NetworkVariable<bool> Muted = new(false, writePermission: NetworkVariableWritePermission.Owner);
    public int SpawnCount, DespawnCount;
    /// <summary>
    /// Starts at -1 so that a hook that never ran can be told from one that saw the default score
    /// of 0.
    /// </summary>
    public int ScoreSeenAtSpawn = -1;

    protected override void Awake()
    {
        RegisterRpc(ToEveryone, RpcTarget.Everyone, (r, s) => Calls.Add($"everyone {r.ReadPackedInt32()} from {s}"));
        RegisterRpc(ToServer, RpcTarget.Server, (r, s) => Calls.Add($"server {r.ReadString()} from {s}"));
        RegisterRpc(ToNotServer, RpcTarget.NotServer, (r, s) => Calls.Add($"not-server from {s}"));
        RegisterRpc(ToNotOwner, RpcTarget.NotOwner, (r, s) => Calls.Add($"not-owner from {s}"));
        RegisterRpc(ToNamed, RpcTarget.SpecifiedClients, (r, s) => Calls.Add($"named {r.ReadColor()} from {s}"));
        RegisterRpc(Unreliable, RpcTarget.Everyone, (r, s) => Calls.Add($"unreliable {r.ReadInt32Array()?.Length} from {s}"), reliable: false);
        // The inner call also targets everyone, so its local run happens inside this body and its
        // entry falls between "outer start" and "outer end".
        RegisterRpc(Nested, RpcTarget.Everyone, (r, s) =>
        {
            Calls.Add("outer start");
            CallEveryone(7);
            Calls.Add("outer end");
        });
        RegisterRpc(Bare, RpcTarget.Server, s => Calls.Add($"bare from {s}"));
        // Sends a call of its own between two reads of its payload.
        RegisterRpc(Relay, RpcTarget.Everyone, (r, s) =>
        {
            int first = r.ReadPackedInt32();
            // The send must stay between the two reads. It runs CallEveryone's body on this peer
            // while the text is still unread, which would expose a reader or buffer shared between
            // the two calls.
            CallEveryone(first * 10);
            Calls.Add($"relay {first} {r.ReadString()} from {s}");
        });
        // Adds to a number instead of building a string, so running it leaves nothing in Calls.
        // QuietSum is the only trace.
        RegisterRpc(Quiet, RpcTarget.Everyone, (r, s) => QuietSum += r.ReadPackedInt32());
        // Each event becomes one line of text in a single list, so two peers can be compared by
        // content and by order with a plain sequence comparison.
        Names.OnListChanged += e => Events.Add($"{e.Type} {e.Index} {e.Value} {e.PreviousValue}");
        Pings.OnDictionaryChanged += e => Events.Add($"map {e.Type} {e.Key} {e.Value}");
        Score.OnValueChanged += (a, b) => Events.Add($"score {a}->{b}");
    }

    public override void OnNetworkSpawn()
    {
        SpawnCount++;
        ScoreSeenAtSpawn = Score.Value;
    }

    public override void OnNetworkDespawn() => DespawnCount++;

    public void CallEveryone(int value) => SendRpc(ToEveryone, w => w.WritePacked(value));
    public void CallServer(string text) => SendRpc(ToServer, w => w.WriteString(text));
    public void CallNotServer() => SendRpc(ToNotServer);
    public void CallNotOwner() => SendRpc(ToNotOwner);
    public void CallNamed(Color c, params ulong[] ids) => SendRpc(ToNamed, w => w.WriteColor(c), ids);
    public void CallUnreliable(int[] values) => SendRpc(Unreliable, w => w.WriteInt32Array(values));
    public void CallNested() => SendRpc(Nested);
    /// <summary>
    /// The values travel as a tuple and the static lambda captures nothing. They must be written in
    /// the order in which the Relay body reads them: the number, then the text.
    /// </summary>
    public void CallRelay(int first, string rest) => SendRpc(Relay, (first, rest), static (w, p) => { w.WritePacked(p.first); w.WriteString(p.rest); });
    public void CallQuiet(int value) => SendRpc(Quiet, value, static (w, v) => w.WritePacked(v));
    public int QuietSum;
    /// <summary>
    /// Awake registers no body under 999, so this sends a call that the object does not declare.
    /// </summary>
    public void CallUndeclared() => SendRpc(999);
}

/// <summary>A headless world with managers joined over one in-process network.</summary>
sealed class NetWorld : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly InProcessNetwork Network = new();
    public readonly GameObject CrateTemplate;
    public NetworkManager? HostManager;

    public NetWorld()
    {
        CrateTemplate = GameObject.CreateTemplate("Crate");
        CrateTemplate.AddComponent<NetworkObject>();
        CrateTemplate.AddComponent<Crate>();
        // The nested children give tests a transform deep inside a spawned object, reachable by
        // the path "Lid/Hinge". Neither child carries a NetworkObject.
        var lid = new GameObject("Lid", CrateTemplate.Transform);
        new GameObject("Hinge", lid.Transform);
    }

    public NetworkManager Manager(string name)
    {
        var go = new GameObject(name);
        var transport = go.AddComponent<InProcessTransport>();
        // Every manager of a world shares this network, which is how a client finds the host. It
        // has to be set before the manager is started.
        transport.Network = Network;
        var m = go.AddComponent<NetworkManager>();
        m.Transport = transport;
        m.RegisterTemplate(CrateTemplate);
        return m;
    }

    public NetworkManager StartedHost()
    {
        var m = Manager("Host");
        Assert.True(m.StartHost());
        // Remembered so that JoinedClient can make the host the singleton again after building
        // another manager.
        HostManager = m;
        return m;
    }

    public NetworkManager JoinedClient(string name = "Client")
    {
        var m = Manager(name);
        HostManager?.SetAsSingleton();   // objects are spawned through the world's manager: keep it the host
        Assert.True(m.StartClient());
        // Returns only once the client is connected, so callers can rely on its id. A client that
        // is expected to be refused must be started by hand instead.
        Host.RunUntil(() => m.IsConnectedClient, 10, $"{name} to join");
        return m;
    }

    public Crate SpawnCrate(bool destroyWithScene = false)
    {
        var crate = EngineObject.Instantiate(CrateTemplate).GetComponent<Crate>()!;
        crate.NetworkObject.Spawn(destroyWithScene);
        return crate;
    }

    /// <summary>
    /// Finds the copy by the network id it shares with the original. The object must already have
    /// reached that manager, so run Frames after spawning or join the client afterwards.
    /// </summary>
    public static Crate CopyOn(NetworkManager m, Crate original)
        => m.SpawnedObjects[original.NetworkObjectId].GetComponent<Crate>()!;

    public void Frames(int n = 3) => Host.RunFrames(n);

    /// <summary>A client manager joined to a bare transport standing in for the server, which the test speaks for byte by byte.</summary>
    public (NetworkManager Client, InProcessTransport Server) ClientOfRawServer()
    {
        // No NetworkManager sits behind this transport, so nothing answers the client by itself.
        // The method therefore runs a single frame and does not wait for IsConnectedClient; the
        // test has to send any reply.
        var server = new InProcessTransport { Network = Network, Listener = new RecordingListener() };
        Assert.True(server.StartServer());
        var client = Manager("Client");
        Assert.True(client.StartClient());
        Frames(1);
        return (client, server);
    }

    public string[] Warnings => Host.Warnings.ToArray();

    public void Dispose() => Host.Dispose();
}
