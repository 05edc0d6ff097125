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

    protected override void Awake()
        => RegisterRpc(PlaySoundClientRpcId, RpcTarget.SpecifiedClients, (payload, sender) =>
        {
            if (MayPlay(sender)) ReceivePlaySound(payload);
        });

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
        var payload = EncodePlaySound(index);
        SendRpc(PlaySoundClientRpcId, w => w.WriteBytes(payload), targets);
    }

    // The host knows every peer; a client knows only the host and itself.
    IReadOnlyList<ulong> EveryPeer()
    {
        var m = NetworkManager;
        if (m is null || !m.IsListening) return Array.Empty<ulong>();
        if (m.IsServer) return m.ConnectedClientsIds;
        return new[] { NetworkManager.ServerClientId, m.LocalClientId };
    }

    /// <summary>
    /// The payload of the call: the index zig-zagged to v, then v × 8 + n in the fewest n (1 to 4)
    /// little-endian bytes that hold it, or the byte 5 and v in four bytes when v ≥ 2^29.
    /// </summary>
    public static byte[] EncodePlaySound(int index)
    {
        uint v = (uint)((index << 1) ^ (index >> 31));
        if (v >= 1u << 29)
        {
            var wide = new byte[5];
            wide[0] = 5;
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(wide.AsSpan(1), v);
            return wide;
        }
        int n = EncodedLength(v);
        ulong word = (ulong)v * 8 + (ulong)n;
        var bytes = new byte[n];
        for (int i = 0; i < n; i++) bytes[i] = (byte)(word >> (8 * i));
        return bytes;
    }

    /// <summary>Reads the index back; false for too few bytes or a form the sender never writes.</summary>
    public static bool TryDecodePlaySound(BufferReader payload, out int index)
    {
        index = 0;
        if (!payload.TryReadByte(out byte first)) return false;
        int n = first & 7;
        uint v;
        if (first == 5)
        {
            if (!payload.TryReadUInt32(out v) || v < 1u << 29) return false;
        }
        else
        {
            if (n is < 1 or > 4) return false;
            ulong word = first;
            for (int i = 1; i < n; i++)
            {
                if (!payload.TryReadByte(out byte b)) return false;
                word |= (ulong)b << (8 * i);
            }
            v = (uint)(word >> 3);
            if (EncodedLength(v) != n) return false;
        }
        index = (int)(v >> 1) ^ -(int)(v & 1);
        return true;
    }

    static int EncodedLength(uint v)
    {
        int n = 1;
        while (n < 4 && (ulong)v * 8 + (ulong)n >= 1UL << (8 * n)) n++;
        return n;
    }

    /// <summary>Handles the call's payload as it arrives from the network.</summary>
    public void ReceivePlaySound(BufferReader payload)
    {
        if (!TryDecodePlaySound(payload, out int index))
        {
            Log.Warning("[NetworkAudioSource] Dropped a sound message that could not be read.");
            return;
        }
        PlaySoundClientRpc(index);
    }

    /// <summary>The body of the call on each target.</summary>
    public void PlaySoundClientRpc(int index)
    {
        if (LocalPlayerAudioGate.ShouldSuppressWorldSfx) return;
        var sounds = SoundList?.sounds;
        if (sounds is null || index < 0 || index >= sounds.Length)
        {
            // Peers share one list, so this is a mismatched build or a forged message.
            Log.Warning($"[NetworkAudioSource] Dropped sound index {index}: \"{Name}\" has {sounds?.Length ?? 0} sounds.");
            return;
        }
        SoundPlayback.Play(SoundList, sounds[index], Transform);
    }
}
