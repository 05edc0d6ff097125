/*
 * Covers the data around a mission: report grades, the campaign's levels, and how level JSON is
 * read. The campaign tests start a HeadlessHost on the content folder and register the levels
 * before looking any up. The JSON tests pass text straight to CampaignMission.FromJson, with a
 * function that turns a module path into a template or null. Bad input is expected to end in a
 * logged message with a null or corrected result, not in an exception.
 */
using Fusewick.Content;
using Fusewick.Engine;

namespace Fusewick.Game.Tests.Mission;

public class LevelDataTests
{
    static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void Report_text_and_grades()
    {
        var report = new ReportData(75, 2, 0, 1);
        Assert.Equal("Report Data | Time Elapsed: 75 | Mistakes Done: 2 | Grade: A", report.ToString());
        // No mistakes were made here, yet the grade is F: the third argument alone, 1 instead of
        // 0, is enough to fail the report.
        Assert.Equal("F", new ReportData(1, 0, 1, 1).Grade.Value);
        Assert.Equal("F", new ReportGrade(-3).Value);
        var empty = ReportData.Empty();
        Assert.Equal(-1, empty.MissionId);
        Assert.Equal("F", empty.Grade.ToString());
    }

    [Fact]
    public void The_campaign_rises_in_difficulty_and_starts_with_one_cable_module()
    {
        using var host = new HeadlessHost(contentRoot: ContentRoot);
        // A kind's weight is how much it asks of the players: steps to solve and rules to look up.
        var weights = new Dictionary<string, int>
        {
            ["Cable Module"] = 1,
            ["Colour Switch Module"] = 2,
            ["Calculator Module"] = 3,
            ["Direction Module"] = 3,
            ["Symbol Module"] = 4,
        };
        // Keyed by the template object itself, so a level's modules can be weighed directly. A
        // module that is not one of these templates makes the lookup in Weight throw.
        var kinds = new Dictionary<GameObject, int>();
        foreach (var (name, weight) in weights)
        {
            var template = GameObject.CreateTemplate(name);
            host.World.Resources.RegisterInstance(name, template);
            kinds[template] = weight;
        }
        // Must follow the loop above, so that the levels' module names resolve to the templates
        // just registered.
        CampaignLevels.Register(host.World.Resources);

        var levels = Resources.LoadAll<CampaignMission>("Campaign").OrderBy(l => l.Id).ToArray();
        Assert.True(levels.Length >= 8);
        // Ids must run from 0 without gaps or repeats: eight levels need exactly 0 to 7.
        Assert.Equal(Enumerable.Range(0, levels.Length), levels.Select(l => l.Id));
        // --mission N takes what the lobby's selector offers.
        Assert.Equal(levels.Length, CampaignLevels.CountLevels(ContentRoot));

        var first = MissionData.Get("Level 1")!;
        Assert.Single(first.Modules);
        Assert.Equal("Cable Module", first.Modules[0].Name);

        // Adds up the kinds' weights: two cable modules and a calculator weigh 1 + 1 + 3 = 5.
        int Weight(CampaignMission l) => l.Modules.Sum(m => kinds[m]);
        for (int i = 1; i < levels.Length; i++)
        {
            var (a, b) = (levels[i - 1], levels[i]);
            Assert.True(b.Modules.Length >= a.Modules.Length, $"modules fall at {b.Name}");
            // One of three changes is enough: heavier modules, less time or less health. The other
            // two may ease at the same step, but the number of modules may not fall.
            bool harder = Weight(b) > Weight(a) || b.Data.Length < a.Data.Length || b.Data.Health < a.Data.Health;
            Assert.True(harder, $"{b.Name} is not harder than {a.Name}");
            Assert.InRange(b.Modules.Length, 1, CampaignMission.MaxModules);
        }
        // Each weighted kind must appear somewhere in the campaign, and no other kind may.
        Assert.Equal(weights.Keys.Order(), levels.SelectMany(l => l.Modules).Select(m => m.Name).Distinct().Order());
        Assert.Empty(host.Warnings);
    }

    [Fact]
    public void A_missing_level_is_a_warning_and_no_data()
    {
        using var host = new HeadlessHost(contentRoot: ContentRoot);
        CampaignLevels.Register(host.World.Resources);
        Assert.Null(MissionData.Get("Level 999"));
        Assert.Contains(host.Warnings, w => w.Contains("Level 999"));
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// Three depths of damage: text that is not JSON, JSON that is not an object, and an object
    /// whose field has the wrong type. The warning names the level by the second argument.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"Id\": \"seven\"}")]
    public void A_malformed_level_file_is_a_warning_and_no_level(string json)
    {
        using var host = new HeadlessHost();
        Assert.Null(CampaignMission.FromJson(json, "Broken", _ => null));
        Assert.Contains(host.Warnings, w => w.StartsWith("[CampaignMission] Level \"Broken\""));
    }

    /// <summary>
    /// These levels are still returned, unlike malformed ones. Health of 0 or -5 is raised to 1, a
    /// missing Data block also gives 1, and an empty module list leaves the health of 2 alone.
    /// </summary>
    [Theory]
    [InlineData("{\"Id\":1,\"Modules\":[\"m\"],\"Data\":{\"Health\":0,\"Length\":60}}", 1, "gets 1")]
    [InlineData("{\"Id\":1,\"Modules\":[\"m\"],\"Data\":{\"Health\":-5,\"Length\":60}}", 1, "gets 1")]
    [InlineData("{\"Id\":1,\"Modules\":[],\"Data\":{\"Health\":2,\"Length\":60}}", 2, "has no module")]
    [InlineData("{\"Id\":1}", 1, "has no module")]
    public void A_level_that_could_not_be_lost_or_won_is_named(string json, int health, string warning)
    {
        using var host = new HeadlessHost();
        var t = GameObject.CreateTemplate("M");
        var level = CampaignMission.FromJson(json, "Odd", p => p == "m" ? t : null)!;
        Assert.Equal(health, level.Data.Health);
        Assert.Contains(host.Warnings, w => w.Contains(warning));
    }

    [Fact]
    public void Five_modules_log_too_much_and_are_used_anyway()
    {
        using var host = new HeadlessHost();
        var t = GameObject.CreateTemplate("M");
        // Six modules are listed, but "gone" resolves to null and is dropped with a warning, which
        // leaves the five expected below.
        var json = "{\"Id\":3,\"Name\":\"Big\",\"Modules\":[\"m\",\"m\",\"m\",\"m\",\"m\",\"gone\"],\"Data\":{\"Health\":70000,\"Length\":-4}}";
        var level = CampaignMission.FromJson(json, "Big", p => p == "m" ? t : null)!;
        var data = level.Get();
        Assert.Equal(5, data.Modules.Length);
        Assert.Contains("Too much modules", host.Errors);
        Assert.Contains(host.Warnings, w => w.Contains("missing module \"gone\""));
        // Out-of-range numbers are clamped, not wrapped: 70000 becomes 65535, where a plain cast
        // to ushort would give 4464, and a length of -4 becomes 0.
        Assert.Equal(ushort.MaxValue, data.Health);
        Assert.Equal(0u, data.Length);
    }
}
