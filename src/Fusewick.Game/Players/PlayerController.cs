using Fusewick.Engine.Net;

namespace Fusewick;

/// <summary>The camera rig of a role player; here only its role.</summary>
public class PlayerController : NetworkBehaviour
{
    public PlayerRole PlayerRole = PlayerRole.None;
}
