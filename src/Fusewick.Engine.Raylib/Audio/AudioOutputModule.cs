using Fusewick.Engine.Audio;

namespace Fusewick.Engine.Raylib.Audio;

/// <summary>Plays the world's mix on the sound card while the window is open.</summary>
public sealed class AudioOutputModule : IDesktopModule
{
    World? world;

    public void OnWindowOpened(DesktopHost host)
    {
        world = host.World;
        AudioSystem.For(world).SetDevice(RaylibAudioDevice.OpenOrSilent());
    }

    // The card closes with the window; the world keeps time on a silent device until it ends.
    public void OnWindowClosing()
    {
        if (world is not null && !world.IsDisposed) AudioSystem.For(world).SetDevice(new ClockedAudioDevice());
        world = null;
    }
}
