/*
 * Shared kit for the networking tests: a networked object that records what reaches it, and a
 * world that builds managers on one in-process network. Crate declares its remote calls in Awake
 * and keeps the returned handles, so Awake must have run before a Call method can send. The usual
 * path is to start a host, spawn a crate through it, join clients, run frames, then read Calls,
 * Events and Warnings. For tests of malformed traffic, a bare transport can take the server's
 * place. Disposing the world disposes its headless host.
 */
using Fusewick.Engine.Net;

namespace Fusewick.Engine.Tests.Net;

/// <summary>A networked test object: every call records what ran, with the sender.</summary>
sealed class Crate : NetworkBehaviour
{
    /// <summary>
    /// These ids are public so that tests can also write them into hand-built messages. Two calls
    /// on a crate must not share one.
    /// </summary>
    public const uint ToEveryone = 100, ToServer = 101, ToNotServer = 102, ToNotOwner = 103, ToNamed = 104, Unreliable = 105, Nested = 106, Bare = 107, Relay = 108, Quiet = 109;

    public readonly List<string> Calls = new();
    public readonly List<string> Events = new();
    public NetworkVariable<int> Score = new(0);
    public NetworkList<string> Names = new();
    public NetworkDictionary<ulong, ushort> Pings = new();
    /// <summary>
    /// Write permission lies with the owner here, unlike the other values, which keep the default.
    /// </summary>
    public NetworkVariable<bool> Muted = new(false, writePermission: NetworkVariableWritePermission.Owner);
    public int SpawnCount, DespawnCount;
    /// <summary>
    /// Score starts at 0, so -1 tells "never spawned" apart from "spawned and saw 0".
    /// </summary>
    public int ScoreSeenAtSpawn = -1;

    RemoteCall<int> toEveryone = null!;
    RemoteCall<string> toServer = null!;
    RemoteCall toNotServer = null!, toNotOwner = null!, nested = null!;
    RemoteCall<Color> toNamed = null!;
    RemoteCall<int[]?> unreliable = null!;
    RemoteCall<(int First, string Text)> relay = null!;
    RemoteCall<int> quiet = null!;

    protected override void Awake()
    {
        toEveryone = Declare<int>(ToEveryone, RpcTarget.Everyone, (v, s) => Calls.Add($"everyone {v} from {s}"));
        toServer = Declare<string>(ToServer, RpcTarget.Server, (text, s) => Calls.Add($"server {text} from {s}"));
        toNotServer = Declare(ToNotServer, RpcTarget.NotServer, s => Calls.Add($"not-server from {s}"));
        toNotOwner = Declare(ToNotOwner, RpcTarget.NotOwner, s => Calls.Add($"not-owner from {s}"));
        toNamed = Declare<Color>(ToNamed, RpcTarget.SpecifiedClients, (c, s) => Calls.Add($"named {c} from {s}"));
        // A null array is logged with no number, since values?.Length formats as empty text.
        unreliable = Declare(Unreliable, RpcTarget.Everyone, (values, s) => Calls.Add($"unreliable {values?.Length} from {s}"),
            NetworkCodec.Int32Array(maxCount: 64), reliable: false);
        // The send sits between two log entries, so their order shows whether the inner call ran
        // at once: "outer start", "everyone 7 from 0", "outer end".
        nested = Declare(Nested, RpcTarget.Everyone, s =>
        {
            Calls.Add("outer start");
            CallEveryone(7);
            Calls.Add("outer end");
        });
        // The handle is not kept, so this call has no Call method and tests reach it by sending
        // its id in a raw message.
        Declare(Bare, RpcTarget.Server, s => Calls.Add($"bare from {s}"));
        // Sends a call of its own from inside its body.
        relay = Declare<(int First, string Text)>(Relay, RpcTarget.Everyone, (p, s) =>
        {
            // Sending before p is logged lets damage to the outer payload show up in the text.
            // With First = 4 the log reads "everyone 40", then "relay 4".
            CallEveryone(p.First * 10);
            Calls.Add($"relay {p.First} {p.Text} from {s}");
        });
        // Only adds to a number: building a string or growing a list would allocate and spoil the
        // allocation test.
        quiet = Declare<int>(Quiet, RpcTarget.Everyone, (v, _) => QuietSum += v);
        // An absent previous value prints as nothing, so such entries end in a space, as in "Add 0
        // a ".
        Names.OnListChanged += e => Events.Add($"{e.Type} {e.Index} {e.Value} {e.PreviousValue}");
        Pings.OnDictionaryChanged += e => Events.Add($"map {e.Type} {e.Key} {e.Value}");
        Score.OnValueChanged += (a, b) => Events.Add($"score {a}->{b}");
    }

    public override void OnNetworkSpawn()
    {
        SpawnCount++;
        // Taken inside the hook, so a test can check whether the value had arrived before the hook
        // ran.
        ScoreSeenAtSpawn = Score.Value;
    }

    public override void OnNetworkDespawn() => DespawnCount++;

    public void CallEveryone(int value) => toEveryone.Send(value);
    public void CallServer(string text) => toServer.Send(text);
    public void CallNotServer() => toNotServer.Send();
    public void CallNotOwner() => toNotOwner.Send();
    public void CallNamed(Color c, params ulong[] ids) => toNamed.Send(c, ids);
    public void CallUnreliable(int[] values) => unreliable.Send(values);
    public void CallNested() => nested.Send();
    public void CallRelay(int first, string rest) => relay.Send((first, rest));
    public void CallQuiet(int value) => quiet.Send(value);
    public int QuietSum;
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
        var lid = new GameObject("Lid", CrateTemplate.Transform);
        new GameObject("Hinge", lid.Transform);
    }

    public NetworkManager Manager(string name)
    {
        var go = new GameObject(name);
        var transport = go.AddComponent<InProcessTransport>();
        transport.Network = Network;
        var m = go.AddComponent<NetworkManager>();
        m.Transport = transport;
        // Managers made here share one template, so a spawn sent by the host finds a match on the
        // clients.
        m.RegisterTemplate(CrateTemplate);
        return m;
    }

    public NetworkManager StartedHost()
    {
        var m = Manager("Host");
        Assert.True(m.StartHost());
        HostManager = m;
        return m;
    }

    public NetworkManager JoinedClient(string name = "Client")
    {
        var m = Manager(name);
        HostManager?.SetAsSingleton();   // objects are spawned through the world's manager: keep it the host
        Assert.True(m.StartClient());
        // The join must complete within 10 frames or the wait fails, naming this manager.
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
    /// The object id is the same on both peers while the objects differ. Run frames after a spawn
    /// first, so that m has the entry.
    /// </summary>
    public static Crate CopyOn(NetworkManager m, Crate original)
        => m.SpawnedObjects[original.NetworkObjectId].GetComponent<Crate>()!;

    public void Frames(int n = 3) => Host.RunFrames(n);

    /// <summary>A client manager joined to a bare transport standing in for the server, which the test speaks for byte by byte.</summary>
    public (NetworkManager Client, InProcessTransport Server) ClientOfRawServer()
    {
        // The server side must be up before the client starts. No manager sits behind it, so the
        // client hears no welcome until the test sends one.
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
