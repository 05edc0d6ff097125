/*
 * Pins how JsonUtility maps JSON to the public fields of a plain class: names and order when
 * writing, defaults when a field is absent, and an exception when the text cannot be read.
 */
using System.Text.Json;

namespace Fusewick.Engine.Tests.Storage;

public class JsonUtilityTests
{
    sealed class Progress
    {
        public List<int> UnlockedLevels = new() { 0 };
        public string Name = "";
        public float Best;
    }

    [Fact]
    public void Public_fields_are_written_under_their_own_names()
    {
        var json = JsonUtility.ToJson(new Progress { UnlockedLevels = new() { 0, 2, 1 }, Name = "a", Best = 1.5f });
        Assert.Equal("{\"UnlockedLevels\":[0,2,1],\"Name\":\"a\",\"Best\":1.5}", json);
    }

    [Fact]
    public void Reading_fills_fields_keeps_defaults_for_missing_ones_and_skips_unknown_ones()
    {
        // Other has no matching field and is skipped, while Name is absent from the text and so
        // keeps its initializer. The list becomes exactly [3], so the initial 0 is replaced rather
        // than appended to.
        var p = JsonUtility.FromJson<Progress>("{\"UnlockedLevels\":[3],\"Other\":true}")!;
        Assert.Equal(new[] { 3 }, p.UnlockedLevels);
        Assert.Equal("", p.Name);
        Assert.Null(JsonUtility.FromJson<Progress>("null"));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"UnlockedLevels\":[1,")]
    [InlineData("{\"UnlockedLevels\":\"zero\"}")]
    public void Malformed_text_throws_a_json_error(string text)
    {
        Assert.ThrowsAny<JsonException>(() => JsonUtility.FromJson<Progress>(text));
    }
}
