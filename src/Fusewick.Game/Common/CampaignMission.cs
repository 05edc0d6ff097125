using System.Text.Json;
using Fusewick.Engine;

/// <summary>
/// A level asset of the campaign. On disk it is JSON naming its module templates by resource
/// path; loading resolves them to the templates themselves.
/// </summary>
public sealed class CampaignMission
{
    public const int MaxModules = 4;
    /// <summary>The resource folder the level assets live in, as "Campaign/Level 1".</summary>
    public const string Folder = "Campaign";

    public int Id;
    public string Name = "";
    public GameObject[] Modules = [];
    public MissionData Data = new();

    public MissionData Get()
    {
        if (Modules.Length > MaxModules) Log.Error("Too much modules");
        Data.Modules = Modules;
        return Data;
    }

    sealed class LevelFile
    {
        public int Id { get; set; }
        public string? Name { get; set; }
        public string[]? Modules { get; set; }
        public LevelNumbers? Data { get; set; }
    }

    sealed class LevelNumbers
    {
        public int Health { get; set; }
        public long Length { get; set; }
    }

    [ProcessWide("fixed serializer options")]
    static readonly JsonSerializerOptions jsonOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Parses a level file. A malformed file gives null and a warning; a module path that names no
    /// template is skipped with a warning; numbers out of range are clamped.
    /// </summary>
    public static CampaignMission? FromJson(string json, string source, Func<string, GameObject?> loadTemplate)
    {
        LevelFile? file;
        try { file = JsonSerializer.Deserialize<LevelFile>(json, jsonOptions); }
        catch (JsonException e)
        {
            Log.Warning($"[CampaignMission] Level \"{source}\" is not valid: {e.Message}");
            return null;
        }
        if (file is null)
        {
            Log.Warning($"[CampaignMission] Level \"{source}\" is empty");
            return null;
        }

        var modules = new List<GameObject>();
        foreach (var path in file.Modules ?? [])
        {
            var template = string.IsNullOrWhiteSpace(path) ? null : loadTemplate(path);
            if (template is null) Log.Warning($"[CampaignMission] Level \"{source}\" names a missing module \"{path}\"");
            else modules.Add(template);
        }

        if (modules.Count == 0) Log.Warning($"[CampaignMission] Level \"{source}\" has no module; its bomb can only run out of time.");
        var numbers = file.Data ?? new LevelNumbers();
        if (numbers.Health < 1)
        {
            // A bomb without health could never explode from a mistake.
            Log.Warning($"[CampaignMission] Level \"{source}\" gives the bomb {numbers.Health} health; it gets 1.");
            numbers.Health = 1;
        }
        return new CampaignMission
        {
            Id = file.Id,
            Name = file.Name ?? source,
            Modules = modules.ToArray(),
            Data = new MissionData
            {
                Health = (ushort)Math.Clamp(numbers.Health, 0, ushort.MaxValue),
                Length = (uint)Math.Clamp(numbers.Length, 0, uint.MaxValue),
            },
        };
    }
}
