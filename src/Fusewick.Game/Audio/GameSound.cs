namespace Fusewick.Audio;

/// <summary>The game's mixer and its music player, as the settings and the controller ask for them.</summary>
public sealed class GameSound : IGameSound
{
    public void SetMasterVolume(float linear) => GameAudioMixer.SetMasterVolume(linear);
    public void SetMusicVolume(float linear) => UISoundPlayer.SetMusicVolume(linear);
    public void PlayMusic(string key) => UISoundPlayer.PlayMusic(key);
    public void StopMusic() => UISoundPlayer.StopMusic();
}
