using Fusewick.Engine;

namespace Fusewick;

/// <summary>The menu and mission scenes: for now, small lit rooms seen from a fixed camera.</summary>
public static class RoomScenes
{
    public static void BuildMenu(Scene scene) => new GameObject("Menu Room");

    public static void BuildMission(Scene scene) => Content.Mission.MissionRoom.Build(scene);
}
