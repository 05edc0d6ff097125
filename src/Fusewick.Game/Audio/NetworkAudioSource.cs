using Fusewick.Engine;
using Fusewick.Engine.Net;

namespace Fusewick.Audio;

/// <summary>
/// The networked sound emitter of the bomb, the modules and the book: a key played on any peer
/// sounds on every peer, at the emitter. Only the entry's index travels, so every peer must
/// hold the same list in the same order.
/// </summary>
public sealed class NetworkAudioSource : NetworkBehaviour
{
    public const uint PlaySoundClientRpcId = 1759722002;

    /// <summary>This emitter's sounds, set on the object template.</summary>
    public SoundList? SoundList;

    /// <summary>The lobby role whose player works the object this emitter sits on; without one only the host sounds it.</summary>
    public Player.PlayerRole? PlayedBy;

    RemoteCall<int> playSound = null!;

    protected override void Awake()
        => playSound = Declare(PlaySoundClientRpcId, RpcTarget.SpecifiedClients, (index, sender) =>
        {
            if (MayPlay(sender)) PlaySoundClientRpc(index, sender);
        }, new SoundIndexCodec(),
        unreadable: sender => LogRefusal(sender, "NetworkAudioSource unreadable", "[NetworkAudioSource] Dropped a sound message that could not be read."));

    bool MayPlay(ulong sender)
    {
        if (sender == NetworkManager.ServerClientId) return true;
        if (PlayedBy is { } role && LobbyHandler.Handler is { } lobby && lobby.SenderPlays(sender, role)) return true;
        RefuseCall(sender, "a sound", PlayedBy is { } r ? $"only the {r} player sounds it" : "only the host sounds it");
        return false;
    }

    /// <summary>Plays the entry with that key on every peer, this one included.</summary>
    public void PlayNetworked(string key) => PlayNetworked(key, EveryPeer());

    /// <summary>Plays the entry with that key on the peers named.</summary>
    public void PlayNetworked(string key, IReadOnlyList<ulong> targets)
    {
        int index = SoundList?.Find(key) ?? -1;
        if (index == -1)
        {
            Log.Error("No sound exists with that key!");
            return;
        }
        playSound.Send(index, targets);
    }

    // The host knows every peer; a client knows only the host and itself.
    IReadOnlyList<ulong> EveryPeer()
    {
        var m = NetworkManager;
        if (m is null || !m.IsListening) return Array.Empty<ulong>();
        if (m.IsServer) return m.ConnectedClientsIds;
        if (hostAndSelf is not [NetworkManager.ServerClientId, var self] || self != m.LocalClientId)
            hostAndSelf = [NetworkManager.ServerClientId, m.LocalClientId];
        return hostAndSelf;
    }

    ulong[]? hostAndSelf;

    /// <summary>The payload of the call: the index in <see cref="PackedInt.LowBitsLength"/> form.</summary>
    public static byte[] EncodePlaySound(int index)
    {
        var w = new BufferWriter(PackedInt.LowBitsLength.MaxBytes);
        WritePlaySound(w, index);
        return w.ToArray();
    }

    static void WritePlaySound(BufferWriter w, int index)
    {
        Span<byte> bytes = stackalloc byte[PackedInt.LowBitsLength.MaxBytes];
        w.WriteBytes(bytes[..PackedInt.LowBitsLength.Write(bytes, index)]);
    }

    /// <summary>The sound's index on the wire, in the form the packed lengths give it.</summary>
    sealed class SoundIndexCodec : INetworkCodec<int>
    {
        public void Write(BufferWriter writer, int value) => WritePlaySound(writer, value);
        public bool TryRead(BufferReader reader, out int value) => TryDecodePlaySound(reader, out value);
    }

    /// <summary>Reads the index back; false for too few bytes or a form the sender never writes.</summary>
    public static bool TryDecodePlaySound(BufferReader payload, out int index)
    {
        index = 0;
        if (!payload.TryReadByte(out byte first)) return false;
        int size = PackedInt.LowBitsLength.SizeFrom(first);
        if (size == 0 || !payload.TryReadBytes(size - 1, out var rest)) return false;
        Span<byte> bytes = stackalloc byte[PackedInt.LowBitsLength.MaxBytes];
        bytes[0] = first;
        rest.CopyTo(bytes[1..]);
        return PackedInt.LowBitsLength.TryRead(bytes[..size], out index, out _);
    }

    /// <summary>The body of the call on each target.</summary>
    public void PlaySoundClientRpc(int index, ulong sender = NetworkManager.ServerClientId)
    {
        if (LocalPlayerAudioGate.ShouldSuppressWorldSfx) return;
        var sounds = SoundList?.sounds;
        if (sounds is null || index < 0 || index >= sounds.Length)
        {
            // Peers share one list, so this is a mismatched build or a forged message.
            LogRefusal(sender, "NetworkAudioSource index", $"[NetworkAudioSource] Dropped sound index {index}: \"{Name}\" has {sounds?.Length ?? 0} sounds.");
            return;
        }
        SoundPlayback.Play(SoundList, sounds[index], Transform);
    }
}
