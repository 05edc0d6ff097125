using System.Numerics;
using Fusewick.Audio;
using Fusewick.Content.Sounds;
using Fusewick.Engine;
using Fusewick.Engine.Net;

namespace Fusewick.Content.Mission;

/// <summary>The networked objects of the lobby and the mission: handlers, role players, the manual book.</summary>
public static class MissionTemplates
{
    public const string DeafPlayerPath = "Deaf Player";
    public const string MutePlayerPath = "Mute Player";
    public const string BlindPlayerPath = "Blind Player";
    public const string ManualBookPath = "Manual Book";

    public static void Register(ResourceRegistry resources)
    {
        resources.Register(LobbyHandler.TemplatePath, BuildLobbyHandler);
        resources.Register(MissionHandler.TemplatePath, () => BuildMissionHandler(resources));
        resources.Register(BombTemplate.Path, () => BombTemplate.Build(resources));
        resources.Register(CableModuleTemplate.Path, () => CableModuleTemplate.Build(resources));
        Fusewick.Content.Players.PlayerTemplates.Register(resources);
        resources.Register(ManualBookPath, () => BuildManualBook(resources));
    }

    static GameObject BuildLobbyHandler()
    {
        var root = GameObject.CreateTemplate(LobbyHandler.TemplatePath);
        root.AddComponent<NetworkObject>();
        root.AddComponent<LobbyHandler>();
        return root;
    }

    static GameObject BuildMissionHandler(ResourceRegistry resources)
    {
        var root = GameObject.CreateTemplate(MissionHandler.TemplatePath);
        root.AddComponent<NetworkObject>();
        var handler = root.AddComponent<MissionHandler>();
        handler.BombPrefab = resources.Load<GameObject>(BombTemplate.Path);
        handler.DeafPlayerPrefab = resources.Load<GameObject>(DeafPlayerPath);
        handler.MutePlayerPrefab = resources.Load<GameObject>(MutePlayerPath);
        handler.BlindPlayerPrefab = resources.Load<GameObject>(BlindPlayerPath);
        handler.ManualPrefab = resources.Load<GameObject>(ManualBookPath);
        return root;
    }

    static GameObject BuildManualBook(ResourceRegistry resources)
    {
        var root = GameObject.CreateTemplate(ManualBookPath);
        root.AddComponent<NetworkObject>();
        var audio = root.AddComponent<NetworkAudioSource>();
        audio.SoundList = resources.Load<SoundList>(AudioResources.ManualBookSounds);
        root.Transform.Position = new Vector3(5.2f, 0.62f, -0.2f);
        Parts.Box("Cover", root.Transform, Vector3.Zero, new Vector3(0.22f, 0.03f, 0.3f), Parts.Lit(new Color(0.7f, 0.15f, 0.12f)), collider: true);
        Parts.Box("Pages", root.Transform, new Vector3(0.005f, 0, 0), new Vector3(0.2f, 0.034f, 0.28f), Parts.Lit(new Color(0.95f, 0.93f, 0.86f)));
        return root;
    }
}
