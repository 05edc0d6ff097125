namespace Fusewick;

/// <summary>The gameplay role every interaction test receives; not the lobby record's role.</summary>
public enum PlayerRole
{
    None = -1,
    Mute = 0,
    Deaf = 1,
    Blind = 2,
}

/// <summary>What a role player did: the kind of the single action event.</summary>
public enum ActionType
{
    Interact = 0,
    Focus = 1,
    Emote = 2,
}

public enum ActionPhase
{
    Started = 0,
    Canceled = 1,
}
