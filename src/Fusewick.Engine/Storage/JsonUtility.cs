using System.Text.Json;
using System.Text.Json.Serialization;

namespace Fusewick.Engine;

/// <summary>
/// JSON of plain records: public fields and properties under their own names, as compact text.
/// Malformed text throws <see cref="JsonException"/> with the parser's message.
/// </summary>
public static class JsonUtility
{
    [ProcessWide("fixed serializer options")]
    static readonly JsonSerializerOptions Compact = MakeOptions(indented: false);
    [ProcessWide("fixed serializer options")]
    static readonly JsonSerializerOptions Pretty = MakeOptions(indented: true);

    public static string ToJson<T>(T value, bool prettyPrint = false) =>
        JsonSerializer.Serialize(value, prettyPrint ? Pretty : Compact);

    /// <summary>The record in <paramref name="json"/>, or null for the text "null".</summary>
    public static T? FromJson<T>(string json) => JsonSerializer.Deserialize<T>(json, Compact);

    static JsonSerializerOptions MakeOptions(bool indented) => new()
    {
        IncludeFields = true,
        WriteIndented = indented,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        // Plain records may carry fields the text lacks; unknown members are skipped.
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
    };
}
