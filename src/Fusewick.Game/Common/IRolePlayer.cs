using Fusewick.Engine;

namespace Fusewick;

/// <summary>A role player as the flow and the bomb see it: whose role it plays and through which camera.</summary>
public interface IRolePlayer
{
    PlayerRole PlayerRole { get; }
    Camera? Camera { get; }
    GameObject GameObject { get; }
}
