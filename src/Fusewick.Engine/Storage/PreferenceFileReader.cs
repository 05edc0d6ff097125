using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Fusewick.Engine;

/// <summary>
/// Reads preferences.json entry by entry, so one damaged entry or a cut-off end costs only what is
/// damaged. Comments and trailing commas are allowed (people edit the file by hand), section names
/// match in any case; a value of the wrong type or range is left out with one log line.
/// </summary>
sealed class PreferenceFileReader(string path, Dictionary<string, int> ints, Dictionary<string, float> floats, Dictionary<string, string> strings)
{
    enum Section { Ints, Floats, Strings }

    readonly Dictionary<string, int> readInts = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> readFloats = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> readStrings = new(StringComparer.Ordinal);

    /// <summary>How many entries were taken from the file.</summary>
    public int EntriesRead => readInts.Count + readFloats.Count + readStrings.Count;

    /// <summary>Takes the file's entries into the store; returns why the file could not be read to its end, or null.</summary>
    public string? Read(byte[] bytes)
    {
        string? damage = null;
        try
        {
            ReadFile(bytes);
        }
        catch (JsonException e)
        {
            damage = e.Message;
        }
        catch (FormatException e)
        {
            damage = e.Message;
        }
        // One key holds one type; where the file gives a key twice, the integer wins, then the float.
        foreach (var (k, v) in readInts) ints[k] = v;
        foreach (var (k, v) in readFloats) if (!ints.ContainsKey(k)) floats[k] = v;
        foreach (var (k, v) in readStrings) if (!ints.ContainsKey(k) && !floats.ContainsKey(k)) strings[k] = v;
        return damage;
    }

    void ReadFile(byte[] bytes)
    {
        // Editors may start the file with a byte order mark.
        var text = bytes.AsSpan();
        if (text.StartsWith("\uFEFF"u8)) text = text[3..];
        var reader = new Utf8JsonReader(text, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (!reader.Read()) throw new JsonException("the file is empty");
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException($"the file holds a {Describe(reader.TokenType)}, not an object of sections");
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var name = reader.GetString()!;
            reader.Read();
            if (!TryParseSection(name, out var section))
            {
                Log.Warning($"[PreferenceStore] {path}: unknown section \"{name}\" is ignored.");
                reader.Skip();
                continue;
            }
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                Log.Warning($"[PreferenceStore] {path}: section \"{name}\" holds a {Describe(reader.TokenType)}, not entries; it is ignored.");
                reader.Skip();
                continue;
            }
            ReadSection(ref reader, section);
        }
        // Anything after the closing brace is damage too.
        while (reader.Read()) { }
    }

    static bool TryParseSection(string name, out Section section)
    {
        foreach (var s in Enum.GetValues<Section>())
            if (string.Equals(name, s.ToString(), StringComparison.OrdinalIgnoreCase))
            {
                section = s;
                return true;
            }
        section = default;
        return false;
    }

    void ReadSection(ref Utf8JsonReader reader, Section section)
    {
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var key = reader.GetString()!;
            reader.Read();
            var token = reader.TokenType;
            var raw = token is JsonTokenType.StartObject or JsonTokenType.StartArray ? Describe(token) : RawText(ref reader);
            if (token is JsonTokenType.StartObject or JsonTokenType.StartArray) reader.Skip();
            string? problem = section switch
            {
                Section.Ints => TakeInt(ref reader, token, key),
                Section.Floats => TakeFloat(ref reader, token, key),
                _ => TakeString(ref reader, token, key),
            };
            if (problem is not null)
                Log.Warning($"[PreferenceStore] {path}: \"{key}\" in {section.ToString().ToLowerInvariant()} is {raw}, not {problem}; it reads as its default.");
        }
    }

    string? TakeInt(ref Utf8JsonReader reader, JsonTokenType token, string key)
    {
        if (token == JsonTokenType.Number && reader.TryGetInt32(out var v))
        {
            readInts[key] = v;
            return null;
        }
        return "a whole number between -2147483648 and 2147483647";
    }

    string? TakeFloat(ref Utf8JsonReader reader, JsonTokenType token, string key)
    {
        const string wanted = "a number";
        if (token == JsonTokenType.Number)
        {
            if (!reader.TryGetDouble(out var d) || Math.Abs(d) > float.MaxValue) return wanted;
            readFloats[key] = (float)d;
            return null;
        }
        // The writer spells the special values as text.
        if (token == JsonTokenType.String && reader.GetString() is { } text
            && text is "NaN" or "Infinity" or "-Infinity")
        {
            readFloats[key] = float.Parse(text, CultureInfo.InvariantCulture);
            return null;
        }
        return wanted;
    }

    string? TakeString(ref Utf8JsonReader reader, JsonTokenType token, string key)
    {
        if (token != JsonTokenType.String) return "a text";
        readStrings[key] = reader.GetString()!;
        return null;
    }

    static string RawText(ref Utf8JsonReader reader)
    {
        var text = Encoding.UTF8.GetString(reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan.ToArray());
        if (reader.TokenType == JsonTokenType.String) text = "\"" + text + "\"";
        return text.Length > 40 ? text[..40] + "..." : text;
    }

    static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "a list",
        JsonTokenType.String => "text",
        JsonTokenType.Number => "number",
        JsonTokenType.True or JsonTokenType.False => "true or false",
        JsonTokenType.Null => "null",
        _ => token.ToString(),
    };
}
