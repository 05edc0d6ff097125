using Fusewick.Engine.Net;
using Fusewick.Engine.Voice;

namespace Fusewick.Engine.Tests.Voice;

/// <summary>Voice frames of one peer travel through the host to every other peer.</summary>
public sealed class VoiceRelayTests : IDisposable
{
    sealed class ToneInput : VoiceInputBase
    {
        public int Starts;
        public override void StartLocalPlayer() => Starts++;

        public void Speak()
        {
            var samples = new float[VoiceComponent.SamplesPerFrame];
            for (int i = 0; i < samples.Length; i++) samples[i] = 0.3f * MathF.Sin(i * 2f * MathF.PI * 440f / 48000f);
            ProcessFrame(0, samples);
        }
    }

    readonly HeadlessHost host = new();
    readonly InProcessNetwork network = new();
    readonly GameObject template;

    public VoiceRelayTests()
    {
        template = GameObject.CreateTemplate("Voice");
        template.AddComponent<NetworkObject>();
        template.AddComponent<ToneInput>();
        template.AddComponent<VoiceComponent>();
        template.AddComponent<VoiceNetworkProvider>();
    }

    public void Dispose() => host.Dispose();

    NetworkManager Manager(string name)
    {
        var go = new GameObject(name);
        var transport = go.AddComponent<InProcessTransport>();
        transport.Network = network;
        var m = go.AddComponent<NetworkManager>();
        m.Transport = transport;
        m.RegisterTemplate(template);
        return m;
    }

    static VoiceNetworkProvider CopyOn(NetworkManager m, ulong id) => m.SpawnedObjects[id].GetComponent<VoiceNetworkProvider>()!;

    [Fact]
    public void A_clients_voice_reaches_the_host_and_the_other_client_but_not_itself_and_starts_only_on_its_owner()
    {
        var hostManager = Manager("Host");
        Assert.True(hostManager.StartHost());
        var speaker = Manager("Speaker");
        var listener = Manager("Listener");
        foreach (var client in new[] { speaker, listener })
        {
            hostManager.SetAsSingleton();
            Assert.True(client.StartClient());
            host.RunUntil(() => client.IsConnectedClient, 10, client.GameObject.Name + " to join");
        }
        hostManager.SetAsSingleton();

        var voiceObject = EngineObject.Instantiate(template);
        voiceObject.GetComponent<NetworkObject>()!.SpawnWithOwnership(speaker.LocalClientId);
        ulong id = voiceObject.GetComponent<NetworkObject>()!.NetworkObjectId;
        host.RunFrames(3);

        var peers = new[] { hostManager, speaker, listener };
        var heard = peers.ToDictionary(m => m, _ => 0);
        foreach (var m in peers)
        {
            var peer = m;
            CopyOn(m, id).Voice!.FrameDecoded += _ => heard[peer]++;
        }
        Assert.Equal(new[] { 0, 1, 0 }, peers.Select(m => CopyOn(m, id).GetComponent<ToneInput>()!.Starts));

        CopyOn(speaker, id).GetComponent<ToneInput>()!.Speak();
        host.RunFrames(5);

        Assert.Equal(1, heard[hostManager]);
        Assert.Equal(1, heard[listener]);
        Assert.Equal(0, heard[speaker]);
    }
}
