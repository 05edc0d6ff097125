namespace Fusewick.UI;

/// <summary>The menu page; shared by the switcher and every panel.</summary>
public enum MenuStateId
{
    MENU = 0,
    LOBBY = 1,
    OPTIONS = 2,
    TUTORIAL = 3,
    CREDITS = 4,
    REPORT = 5,
}

/// <summary>One page: the panel object's name, and whether it stands alone or lies over the main menu.</summary>
public sealed record MenuStateData(string Container, bool Fullscreen);
