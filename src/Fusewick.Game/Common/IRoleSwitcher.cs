using Fusewick.Engine;

namespace Fusewick;

/// <summary>
/// The one device's switch between the three role players, on the mission object: the mission hands
/// it the players it spawns, and it gives control to one at a time.
/// </summary>
public interface IRoleSwitcher
{
    void ClearPlayers();
    void Register(GameObject player);
    void ActivateDefault();
}
