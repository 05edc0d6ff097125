namespace Fusewick;

/// <summary>
/// The game's sound as the settings and the controller use it: the volumes and the menu's music.
/// The Audio folder answers, as a service of the world.
/// </summary>
public interface IGameSound
{
    void SetMasterVolume(float linear);
    void SetMusicVolume(float linear);
    void PlayMusic(string key);
    void StopMusic();
}
