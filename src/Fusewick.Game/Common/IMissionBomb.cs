namespace Fusewick;

/// <summary>
/// The mission's bomb as the flow sees it: set up from the mission, running until it explodes or is
/// disarmed, and stopped when the mission is cleaned up.
/// </summary>
public interface IMissionBomb
{
    event Action? OnExplode;
    event Action? OnDisarm;
    ushort Health { get; }
    uint Timer { get; }
    uint ElapsedSeconds { get; }
    void Spawn(MissionData data);
    void SpawnModules(MissionData data);
    void SilentTerminate();
}
