using Fusewick.Engine.Net;

namespace Fusewick;

/// <summary>The role behaviour of a player object: what the role does with its single action event.</summary>
public abstract class PlayerBase : NetworkBehaviour
{
    bool singlePlayerControlActive;

    public PlayerController? Controller => GetComponent<PlayerController>();
    public PlayerRole Role => Controller is { } c && c != null ? c.PlayerRole : PlayerRole.None;

    /// <summary>Whether this player counts as the one this device controls.</summary>
    public bool IsLocallyControlled => singlePlayerControlActive;

    public virtual void SetSinglePlayerControlActive(bool active)
    {
        singlePlayerControlActive = active;
        OnSinglePlayerControlChanged(active);
    }

    protected virtual void OnSinglePlayerControlChanged(bool active) { }
}

public sealed class PlayerBlind : PlayerBase { }
public sealed class PlayerDeaf : PlayerBase { }
public sealed class PlayerMute : PlayerBase { }
