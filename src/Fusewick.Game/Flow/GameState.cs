namespace Fusewick;

/// <summary>The top-level state of the game; every change goes through <see cref="GameManager.State"/>.</summary>
public enum GameState
{
    /// <summary>Set at creation, before the menu scene has loaded.</summary>
    Launch = 0,
    /// <summary>Main menu, no game hosted.</summary>
    Menu = 1,
    /// <summary>The lobby is being left (network shutting down).</summary>
    LeavingLobby = 2,
    /// <summary>A game is hosted and the lobby page is shown.</summary>
    Lobby = 3,
    /// <summary>The "Mission" scene is loading on this peer.</summary>
    LoadingMap = 4,
    /// <summary>The mission scene has loaded; the host is spawning the mission.</summary>
    LoadingMission = 5,
    /// <summary>The mission runs; the bomb counts down only here.</summary>
    Mission = 6,
    /// <summary>The end-of-mission sequence runs (host).</summary>
    CleaningMission = 7,
    /// <summary>The "Menu" scene is loading to show the report.</summary>
    LoadingReport = 8,
    /// <summary>The report page is shown.</summary>
    Report = 9,
    /// <summary>A mission (or a lost connection) is being left for the main menu.</summary>
    LeavingToMenu = 10,
    /// <summary>A mission is being left for the lobby.</summary>
    LeavingToLobby = 11,
}
