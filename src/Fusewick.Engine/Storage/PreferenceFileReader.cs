using System.Text;
using System.Text.Json;

namespace Fusewick.Engine;

/// <summary>
/// Reads preferences.json entry by entry, so one damaged entry or a cut-off end costs only what is
/// damaged. Comments and trailing commas are allowed (people edit the file by hand), section names
/// match in any case; a value of the wrong type or range is left out with one log line. Bytes that
/// are no text and entries past the store's bounds are left out too, and mark the file as damaged.
/// </summary>
sealed class PreferenceFileReader(string path, Dictionary<string, int> ints, Dictionary<string, float> floats, Dictionary<string, string> strings)
{
    enum Section { Ints, Floats, Strings }

    // Past this many, a file of bad entries is summed up in one line rather than a line each.
    const int MaxEntryWarnings = 10;

    readonly Dictionary<string, int> readInts = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> readFloats = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> readStrings = new(StringComparer.Ordinal);
    int entryWarnings, entriesPastBound;
    string? damage;

    /// <summary>How many entries were taken from the file.</summary>
    public int EntriesRead => readInts.Count + readFloats.Count + readStrings.Count;

    /// <summary>Takes the file's entries into the store; returns why the file is damaged (cut short, or holding what the store cannot take), or null.</summary>
    public string? Read(ReadOnlySpan<byte> bytes)
    {
        try
        {
            ReadFile(bytes);
        }
        catch (JsonException e)
        {
            damage = e.Message;
        }
        catch (DecoderFallbackException)
        {
            damage = "it is UTF-16 with bytes that are no text";
        }
        if (entryWarnings > MaxEntryWarnings)
            Log.Warning($"[PreferenceStore] {path}: {entryWarnings - MaxEntryWarnings} more entries read as their defaults.");
        if (entriesPastBound > 0)
        {
            Log.Warning($"[PreferenceStore] {path}: {entriesPastBound} entries past the first {PreferenceStore.MaxEntries} are left out.");
            damage ??= $"it holds more than {PreferenceStore.MaxEntries} entries";
        }
        // One key holds one type; where the file gives a key twice, the integer wins, then the float.
        foreach (var (k, v) in readInts) ints[k] = v;
        foreach (var (k, v) in readFloats) if (!ints.ContainsKey(k)) floats[k] = v;
        foreach (var (k, v) in readStrings) if (!ints.ContainsKey(k) && !floats.ContainsKey(k)) strings[k] = v;
        return damage;
    }

    void ReadFile(ReadOnlySpan<byte> bytes)
    {
        // Editors may start the file with a byte order mark, and some save UTF-16.
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        else if (bytes.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE])) bytes = FromUtf16(bytes[2..], bigEndian: false);
        else if (bytes.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF])) bytes = FromUtf16(bytes[2..], bigEndian: true);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (!reader.Read()) throw new JsonException("the file is empty");
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException($"the file holds a {Describe(reader.TokenType)}, not an object of sections");
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var name = TakeText(ref reader, PreferenceStore.MaxKeyLength, out var nameProblem);
            reader.Read();
            if (name is null)
            {
                Damage($"a section name is {nameProblem}", "the section is ignored");
                reader.Skip();
                continue;
            }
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

    static byte[] FromUtf16(ReadOnlySpan<byte> bytes, bool bigEndian) =>
        Encoding.UTF8.GetBytes(new UnicodeEncoding(bigEndian, byteOrderMark: false, throwOnInvalidBytes: true).GetString(bytes));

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
        var sectionName = section.ToString().ToLowerInvariant();
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var key = TakeText(ref reader, PreferenceStore.MaxKeyLength, out var keyProblem);
            reader.Read();
            var token = reader.TokenType;
            var raw = token is JsonTokenType.StartObject or JsonTokenType.StartArray ? Describe(token) : RawText(ref reader);
            if (token is JsonTokenType.StartObject or JsonTokenType.StartArray) reader.Skip();
            if (key is null)
            {
                Damage($"a key in {sectionName} is {keyProblem}", "its entry is left out");
                continue;
            }
            if (EntriesRead >= PreferenceStore.MaxEntries && !readInts.ContainsKey(key) && !readFloats.ContainsKey(key) && !readStrings.ContainsKey(key))
            {
                entriesPastBound++;
                continue;
            }
            string? problem = section switch
            {
                Section.Ints => TakeInt(ref reader, token, key),
                Section.Floats => TakeFloat(ref reader, token, key),
                _ => TakeString(ref reader, token, key),
            };
            if (problem is not null)
                WarnEntry($"\"{key}\" in {sectionName} is {raw}, not {problem}; it reads as its default.");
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
        if (token != JsonTokenType.String) return wanted;
        // The writer spells the special values as text.
        var text = TakeText(ref reader, PreferenceStore.MaxTextLength, out var problem);
        float? special = text switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => null,
        };
        if (special is { } f)
        {
            readFloats[key] = f;
            return null;
        }
        if (text is not null) return wanted;
        Damage($"\"{key}\" in floats is {problem}", "it reads as its default");
        return null;
    }

    string? TakeString(ref Utf8JsonReader reader, JsonTokenType token, string key)
    {
        if (token != JsonTokenType.String) return "a text";
        var text = TakeText(ref reader, PreferenceStore.MaxTextLength, out var problem);
        if (text is null)
        {
            Damage($"\"{key}\" in strings is {problem}", "it reads as its default");
            return null;
        }
        readStrings[key] = text;
        return null;
    }

    /// <summary>The string token's text, or null with why it is none: bytes that are not UTF-8, an escaped half of a surrogate pair, or past <paramref name="maxLength"/>.</summary>
    static string? TakeText(ref Utf8JsonReader reader, int maxLength, out string problem)
    {
        problem = "";
        // An escape spells one character in at most six bytes: past that the text is too long unread.
        if (reader.ValueSpan.Length > 6L * maxLength)
        {
            problem = $"longer than {maxLength} characters";
            return null;
        }
        string text;
        try
        {
            text = reader.GetString()!;
        }
        catch (InvalidOperationException)
        {
            problem = "not valid UTF-8 text";
            return null;
        }
        if (text.Length <= maxLength) return text;
        problem = $"longer than {maxLength} characters";
        return null;
    }

    void Damage(string what, string consequence)
    {
        WarnEntry($"{what}; {consequence}.");
        damage ??= what;
    }

    void WarnEntry(string line)
    {
        if (++entryWarnings <= MaxEntryWarnings) Log.Warning($"[PreferenceStore] {path}: {line}");
    }

    static string RawText(ref Utf8JsonReader reader)
    {
        // Enough bytes for the forty characters shown, however long the value.
        var span = reader.ValueSpan;
        var text = Encoding.UTF8.GetString(span[..Math.Min(span.Length, 160)]);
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
