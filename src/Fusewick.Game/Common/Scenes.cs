namespace Fusewick.Utility;

/// <summary>The names of the game's scenes.</summary>
public static class Scenes
{
    public static readonly string LAUNCH = "Launch";
    public static readonly string MENU = "Menu";
    public static readonly string MISSION = "Mission";
}

/// <summary>Map names; nothing loads these.</summary>
public static class Maps
{
    public static readonly string PROTOTYPE = "MapPrototype";
}
