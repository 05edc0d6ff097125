/*
 * Gives audio and lobby calls simple in-memory effects. Music calls are appended to a list as
 * text, the master volume is kept in a field, and lobby events are raised straight from the method
 * invoked. The list, the volume and the singleton are static, so they outlast any one user.
 */
namespace Fusewick.Audio
{
    public static class UISoundPlayer
    {
        public static List<string> Calls = new();
        public static void PlayMusic(string key) => Calls.Add("play " + key);
        public static void StopMusic() => Calls.Add("stop");
        public static void SetMusicVolume(float v) => Calls.Add("vol " + v);
    }
    public static class GameAudioMixer { public static float Master; public static void SetMasterVolume(float v) => Master = v; }
    public static class LobbyVoiceRegistry { public static void SyncWithGameState(Fusewick.GameState a, Fusewick.GameState b) { } }
}
namespace Fusewick
{
    public sealed class GameNetworkManager : Fusewick.Engine.Behaviour
    {
        public static GameNetworkManager? Singleton;
        public event Action? OnConnectedLobby, OnDisconnectedLobby, OnKickedLobby;
        protected override void Awake() => Singleton = this;
        public void Host() => OnConnectedLobby?.Invoke();
        /// <summary>
        /// Passing true only suppresses the event; a present network manager stops listening either
        /// way, before handlers run.
        /// </summary>
        public void Disconnect(bool s) { if (Fusewick.Engine.Net.NetworkManager.Singleton is {} m) m.IsListening = false; if (!s) OnDisconnectedLobby?.Invoke(); }
        public void Kick() => OnKickedLobby?.Invoke();
    }
}
