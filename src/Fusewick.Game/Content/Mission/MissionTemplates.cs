/*
 * Registers builder callbacks under template paths, so that networked objects can be loaded by
 * path from the resource registry. The lobby handler's builder needs nothing else, while the
 * mission handler's builder loads the bomb, role player and manual prefabs back out of the same
 * registry.
 */
using System.Numerics;
using Fusewick.Audio;
using Fusewick.Content.Sounds;
using Fusewick.Engine;
using Fusewick.Engine.Net;

namespace Fusewick.Content.Mission;

/// <summary>The networked objects of the lobby and the mission: handlers, role players, the manual book.</summary>
public static class MissionTemplates
{
    /// <summary>
    /// BuildMissionHandler loads by these exact strings, so each must match the path its template
    /// is registered under.
    /// </summary>
    public const string DeafPlayerPath = "Deaf Player";
    public const string MutePlayerPath = "Mute Player";
    public const string BlindPlayerPath = "Blind Player";
    public const string ManualBookPath = "Manual Book";

    public static void Register(ResourceRegistry resources)
    {
        resources.Register(LobbyHandler.TemplatePath, BuildLobbyHandler);
        // The lambda captures the registry and puts off the prefab loads until it is invoked; the
        // bomb path it loads is only registered on the next line.
        resources.Register(MissionHandler.TemplatePath, () => BuildMissionHandler(resources));
        resources.Register(BombTemplate.Path, () => BombTemplate.Build(resources));
        resources.Register(CableModuleTemplate.Path, () => CableModuleTemplate.Build(resources));
        Fusewick.Content.Players.PlayerTemplates.Register(resources);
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
        root.AddComponent<SinglePlayerRoleSwitcher>();
        // Loading by path ties this builder to registered keys, not to the classes that build the
        // prefabs.
        handler.BombPrefab = resources.Load<GameObject>(BombTemplate.Path);
        handler.DeafPlayerPrefab = resources.Load<GameObject>(DeafPlayerPath);
        handler.MutePlayerPrefab = resources.Load<GameObject>(MutePlayerPath);
        handler.BlindPlayerPrefab = resources.Load<GameObject>(BlindPlayerPath);
        handler.ManualPrefab = resources.Load<GameObject>(ManualBookPath);
        return root;
    }
}
