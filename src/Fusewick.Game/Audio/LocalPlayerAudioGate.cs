using Fusewick.Engine.Voice;

namespace Fusewick.Audio;

/// <summary>The deaf test: a deafened local voice hears no world sounds and no music.</summary>
public static class LocalPlayerAudioGate
{
    /// <summary>True when the locally owned voice relay has a voice component and it is deafened.</summary>
    public static bool ShouldSuppressWorldSfx
    {
        get
        {
            var provider = VoiceNetworkProvider.Local;
            if (provider is null || !provider) return false;
            var voice = provider.Voice;
            return voice is not null && voice && voice.Deafened;
        }
    }
}
