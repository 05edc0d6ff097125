using Fusewick.Engine;
using Fusewick.Engine.Voice;

namespace Fusewick.Audio;

/// <summary>The deaf test: a deafened local voice hears no world sounds and no music.</summary>
public static class LocalPlayerAudioGate
{
    /// <summary>
    /// Finds the voice component of the locally owned voice relay; the voice layer sets it
    /// (cleared with every new world). Null means there is no local relay.
    /// </summary>
    public static Func<VoiceComponent?>? LocalVoiceComponent { get; set; }

    static LocalPlayerAudioGate() => World.Created += _ => LocalVoiceComponent = null;

    public static bool ShouldSuppressWorldSfx
    {
        get
        {
            var voice = LocalVoiceComponent?.Invoke();
            return voice is not null && voice && voice.Deafened;
        }
    }
}
