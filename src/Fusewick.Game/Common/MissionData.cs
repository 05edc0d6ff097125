using Fusewick.Engine;

/// <summary>One level's bomb: health points, seconds on the timer and the module templates.</summary>
public sealed class MissionData
{
    public ushort Health;
    public uint Length;
    public GameObject[] Modules = [];

    /// <summary>The level data of the asset "Campaign/" + identifier, or null (with a warning) when it is missing.</summary>
    public static MissionData? Get(string identifier)
    {
        var mission = Resources.Load<CampaignMission>("Campaign/" + identifier);
        if (mission is null)
        {
            Log.Warning($"[MissionData] No level asset \"Campaign/{identifier}\"");
            return null;
        }
        return mission.Get();
    }

    public static MissionData Randomize() => new();

    /// <summary>A copy with its own module list, to change without touching the level asset it came from.</summary>
    public MissionData Copy() => new() { Health = Health, Length = Length, Modules = [.. Modules] };

    public override string ToString() => $"health={Health} length={Length} modules={Modules.Length}";
}
