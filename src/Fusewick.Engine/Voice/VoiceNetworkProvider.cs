using Fusewick.Engine.Net;

namespace Fusewick.Engine.Voice;

/// <summary>
/// Relays the voice frames of its voice component through the host: the sender calls the
/// server (or delivers directly when it is the server), the server forwards to every peer
/// but the owner. The additional latency accumulates each hop's frame time.
/// </summary>
public sealed class VoiceNetworkProvider : NetworkBehaviour
{
    public const uint RelayCallId = 3178469177;
    public const uint DeliveryCallId = 3756192779;

    static readonly List<VoiceNetworkProvider> spawned = new();

    VoiceComponent? voice;
    int droppedFrames;
    RemoteCall<VoiceFrame> relay = null!;
    RemoteCall<VoiceFrame> delivery = null!;

    public static IReadOnlyList<VoiceNetworkProvider> Spawned => spawned;
    public static VoiceNetworkProvider? Local { get; private set; }
    public VoiceComponent? Voice => voice;

    /// <summary>Frames of this relay's owner that arrived here malformed or undecodable and were dropped.</summary>
    public int DroppedFrames => droppedFrames;

    internal static void ResetStatics()
    {
        spawned.Clear();
        Local = null;
    }

    protected override void Awake()
    {
        voice = GetComponent<VoiceComponent>() ?? GetComponentInChildren<VoiceComponent>(true);
        // Only the owner speaks through its relay, and only the host delivers.
        relay = Declare(RelayCallId, RpcTarget.Server, OnRelay, new FrameCodec(), reliable: false,
            unreadable: sender => { if (sender == OwnerClientId) Drop("malformed"); });
        delivery = Declare(DeliveryCallId, RpcTarget.NotOwner, OnDelivery, new FrameCodec(), reliable: false,
            unreadable: sender => { if (sender == NetworkManager.ServerClientId) Drop("malformed"); });
    }

    public override void OnNetworkSpawn()
    {
        spawned.Add(this);
        if (IsOwner) Local = this;
        if (voice is not null) voice.FrameEncoded += Send;
        // The owner's relay coming up is where the local player's voice starts.
        if (IsOwner) voice?.AudioInput?.StartLocalPlayer();
    }

    public override void OnNetworkDespawn()
    {
        spawned.Remove(this);
        if (ReferenceEquals(Local, this)) Local = null;
        if (voice is not null) voice.FrameEncoded -= Send;
        if (droppedFrames > 1)
            Log.Warning($"[VoiceNetworkProvider] Dropped {droppedFrames} bad voice frames from client {OwnerClientId} in all.");
        droppedFrames = 0;
    }

    /// <summary>Sends one frame of the owner's voice.</summary>
    public void Send(VoiceFrame frame)
    {
        if (!IsOwner) return;
        var stamped = frame.WithLatency(Time.UnscaledDeltaTime);
        (IsServer ? delivery : relay).Send(stamped);
    }

    /// <summary>A message carries exactly one frame; a length that disagrees with the message is malformed.</summary>
    sealed class FrameCodec : INetworkCodec<VoiceFrame>
    {
        byte[] pooled = new byte[VoiceFrame.HeaderSize + 1275];

        public void Write(BufferWriter writer, VoiceFrame frame)
        {
            if (pooled.Length < frame.WireSize) pooled = new byte[frame.WireSize];
            int n = frame.Write(pooled);
            if (n > 0) writer.WriteBytes(pooled.AsSpan(0, n));
        }

        public bool TryRead(BufferReader reader, out VoiceFrame frame)
        {
            frame = default;
            return reader.TryReadBytes(reader.Remaining, out var rest)
                && VoiceFrame.TryRead(rest, out frame, out int used) && used == rest.Length;
        }
    }

    // A peer can send garbage at fifty frames a second: say so once per peer, then only count.
    void Drop(string why)
    {
        if (droppedFrames++ == 0)
            Log.Warning($"[VoiceNetworkProvider] Dropped a voice frame from client {OwnerClientId}: {why}. Later bad frames from this client are only counted.");
    }

    void OnRelay(VoiceFrame frame, ulong sender)
    {
        if (sender != OwnerClientId) return;
        delivery.Send(frame.WithLatency(frame.AdditionalLatency + Time.UnscaledDeltaTime));
    }

    void OnDelivery(VoiceFrame frame, ulong sender)
    {
        if (sender != NetworkManager.ServerClientId) return;
        float latency = frame.AdditionalLatency;
        // The host takes back the frame time it added when it relayed the frame to itself.
        if (IsServer) latency = MathF.Max(0f, latency - Time.UnscaledDeltaTime);
        if (voice is not null && !voice.ReceiveFrame(frame.Index, frame.Timestamp, latency, frame.Payload.Span))
            Drop("its audio does not decode");
    }
}
