using Fusewick.Engine;
using Fusewick.Engine.Net;

namespace Fusewick.Audio;

/// <summary>
/// The networked sound emitter of the bomb, the modules and the book: a key played on any peer
/// sounds on every peer, at the emitter. Only the entry's index travels, so every peer must
/// hold the same list in the same order.
/// </summary>
public sealed class NetworkAudioSource : Behaviour
{
    public const uint PlaySoundClientRpcId = 1759722002;

    /// <summary>This emitter's sounds, set on the object template.</summary>
    public SoundList? SoundList;

    /// <summary>Plays the entry with that key on every peer, this one included.</summary>
    public void PlayNetworked(string key)
    {
        int index = SoundList?.Find(key) ?? -1;
        if (index == -1)
        {
            Log.Error("No sound exists with that key!");
            return;
        }
        SendPlaySound(index);
    }

    /// <summary>The payload of the call: the index, zig-zagged and packed.</summary>
    public static byte[] EncodePlaySound(int index)
    {
        var writer = new BufferWriter(8);
        writer.WritePacked(index);
        return writer.ToArray();
    }

    // The networked-object layer is not in the engine yet: the call runs its body here, as it
    // does on the one device where the sender is the only target. Once it is, this becomes a
    // declared call to every peer whose handler is ReceivePlaySound.
    void SendPlaySound(int index) => ReceivePlaySound(new BufferReader(EncodePlaySound(index)));

    /// <summary>Handles the call's payload as it arrives from the network.</summary>
    public void ReceivePlaySound(BufferReader payload)
    {
        if (!payload.TryReadPackedInt32(out int index))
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
