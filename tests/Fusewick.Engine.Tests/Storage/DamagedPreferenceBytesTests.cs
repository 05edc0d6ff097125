/*
 * Checks how the preference store reads files that are broken at the level of bytes, encodings or
 * size limits. One sound file serves as the base: File puts raw bytes at a marked place, and
 * Utf16, WithEntry and WithManyInts change its encoding or add entries. The main test writes such
 * a file, opens a store on it, turns the store into one line of text with Read and compares that
 * with the expected line, then saves and reopens to see that the damage is gone. The remaining
 * tests cover the limit on file size, the limits on setting values, and a folder opened as not
 * writable.
 */
using System.Text;

namespace Fusewick.Engine.Tests.Storage;

/// <summary>
/// Files damaged below the JSON: bytes that are no text, odd encodings and entries past the store's
/// bounds. Every one opens, keeps what can be read, keeps the damaged file aside, and saves again.
/// </summary>
public class DamagedPreferenceBytesTests
{
    /// <summary>
    /// The quotes carry a backslash in the text itself, because this is placed inside a JSON
    /// string. The store gives it back with plain quotes, which is the form Read compares with.
    /// </summary>
    const string SaveData = "{\\\"UnlockedLevels\\\":[0,1,2]}";

    /// <summary>A file as the game writes it; each marker may be swapped for raw bytes.</summary>
    static readonly string Sound =
        "{\"ints\": {\"a<k>\": 1, \"progress\": 7}, \"fl<s>oats\": {\"vol\": 0.5, \"nan\": \"Na<f>N\"}, "
        + $"\"strings\": {{\"name\": \"拆<v>弹\", \"Fusewick.SaveData\": \"{SaveData.Replace("Unlocked", "Unlocked<d>")}\"}}}}";

    /// <summary>
    /// Has to match the layout of the line that Read builds, character for character.
    /// </summary>
    const string AllRead = "a=1 progress=7 vol=0.5 nan=NaN name=拆弹 save=kept";

    /// <summary>
    /// Must be in the order in which the markers stand in Sound, since File pairs the gap after
    /// part i with entry i of this array.
    /// </summary>
    static readonly string[] Markers = ["<k>", "<s>", "<f>", "<v>", "<d>"];

    /// <summary>
    /// Cuts the sound text at all five markers and joins the six parts again, filling only the gap
    /// whose marker was asked for. File("&lt;k&gt;", [0xFF]) therefore gives a key of "a" followed
    /// by that byte, and File() gives the undamaged file. When a marker is named, either bytes or
    /// text must be given. The work is done on bytes because a string could not carry invalid UTF-8
    /// through the encoder.
    /// </summary>
    static byte[] File(string marker = "", byte[]? bytes = null, string? text = null)
    {
        var parts = Sound.Split(Markers, StringSplitOptions.None);
        var file = new List<byte>();
        for (int i = 0; i < parts.Length; i++)
        {
            file.AddRange(Encoding.UTF8.GetBytes(parts[i]));
            if (i < Markers.Length && Markers[i] == marker) file.AddRange(bytes ?? Encoding.UTF8.GetBytes(text!));
        }
        return file.ToArray();
    }

    /// <summary>
    /// The byte 0xFF occurs nowhere in valid UTF-8.
    /// </summary>
    static readonly byte[] NotUtf8 = [0xFF];
    /// <summary>
    /// The three-byte form of U+D800, which UTF-8 forbids because surrogates are not characters.
    /// </summary>
    static readonly byte[] RawSurrogate = [0xED, 0xA0, 0x80];
    /// <summary>
    /// A two-byte spelling of "/", which is invalid because UTF-8 allows only the shortest form.
    /// </summary>
    static readonly byte[] Overlong = [0xC0, 0xAF];

    /// <summary>
    /// GetBytes does not write a byte order mark, so it is put in front by hand when the case wants
    /// one.
    /// </summary>
    static byte[] Utf16(Encoding encoding, bool mark) =>
        [.. mark ? encoding.GetPreamble() : [], .. encoding.GetBytes(Encoding.UTF8.GetString(File()))];

    /// <summary>
    /// Puts the entry first in its section, with a comma after it because the section already has
    /// entries. The value is raw JSON, so a text has to bring its own quotes.
    /// </summary>
    static byte[] WithEntry(string section, string key, string value)
    {
        var text = Encoding.UTF8.GetString(File());
        // The 5 counts the two quotes, the colon, the space and the brace: for "ints" the
        // insertion point is 9 characters after the match, just inside the section.
        var at = text.IndexOf($"\"{section}\": {{", StringComparison.Ordinal) + section.Length + 5;
        return Encoding.UTF8.GetBytes(text.Insert(at, $"\"{key}\": {value}, "));
    }

    /// <summary>
    /// The new entries come before the floats and strings, so when the store fills up it is those
    /// later sections that find no room. The sound file has 6 entries of its own, which is why
    /// MaxEntries - 6 just fits. With MaxEntries extra ones, "a", "progress" and 254 of the new
    /// keys use up the 256 places.
    /// </summary>
    static byte[] WithManyInts(int count)
    {
        var entries = string.Join(", ", Enumerable.Range(0, count).Select(i => $"\"k{i:D4}\": {i}"));
        return Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(File()).Replace("\"progress\": 7", "\"progress\": 7, " + entries));
    }

    /// <summary>Each case: the file, what its entries read back as ("-" for the default), and where the damaged file is kept ("", "copy", "moved").</summary>
    public static TheoryData<string, byte[], string, string> Files => new()
    {
        { "sound", File(), AllRead, "" },
        { "not UTF-8 in a key", File("<k>", NotUtf8), "a=- progress=7 vol=0.5 nan=NaN name=拆弹 save=kept", "copy" },
        { "not UTF-8 in a section name", File("<s>", NotUtf8), "a=1 progress=7 vol=- nan=- name=拆弹 save=kept", "copy" },
        { "not UTF-8 in a float as text", File("<f>", NotUtf8), "a=1 progress=7 vol=0.5 nan=- name=拆弹 save=kept", "copy" },
        { "not UTF-8 in a text", File("<v>", NotUtf8), "a=1 progress=7 vol=0.5 nan=NaN name=- save=kept", "copy" },
        { "not UTF-8 in the save data", File("<d>", NotUtf8), "a=1 progress=7 vol=0.5 nan=NaN name=拆弹 save=-", "copy" },
        { "escaped lone surrogate in a text", File("<v>", text: "\\ud800"), "a=1 progress=7 vol=0.5 nan=NaN name=- save=kept", "copy" },
        { "escaped lone surrogate in a key", File("<k>", text: "\\udc00"), "a=- progress=7 vol=0.5 nan=NaN name=拆弹 save=kept", "copy" },
        { "raw lone surrogate in a text", File("<v>", RawSurrogate), "a=1 progress=7 vol=0.5 nan=NaN name=- save=kept", "copy" },
        { "overlong encoding in the save data", File("<d>", Overlong), "a=1 progress=7 vol=0.5 nan=NaN name=拆弹 save=-", "copy" },
        { "a NUL in a text", File("<v>", [0x00]), "a=1 progress=7 vol=0.5 nan=NaN name=- save=-", "copy" },
        { "a NUL before everything", [0x00, .. File()], "a=- progress=- vol=- nan=- name=- save=-", "moved" },
        { "an escaped NUL is text", File("<v>", text: "\\u0000"), "a=1 progress=7 vol=0.5 nan=NaN name=拆\0弹 save=kept", "" },
        { "UTF-16 with its byte order mark", Utf16(new UnicodeEncoding(false, true), mark: true), AllRead, "" },
        { "big-endian UTF-16 with its byte order mark", Utf16(new UnicodeEncoding(true, true), mark: true), AllRead, "" },
        { "UTF-16 without a byte order mark", Utf16(new UnicodeEncoding(false, false), mark: false), "a=- progress=- vol=- nan=- name=- save=-", "moved" },
        { "a text at the bound", WithEntry("strings", "long", $"\"{new string('x', PreferenceStore.MaxTextLength)}\""), AllRead + " long=16384", "" },
        { "a text past the bound", WithEntry("strings", "long", $"\"{new string('x', PreferenceStore.MaxTextLength + 1)}\""), AllRead, "copy" },
        { "a text past the bound in escapes", WithEntry("strings", "long", $"\"{string.Concat(Enumerable.Repeat("\\u0041", PreferenceStore.MaxTextLength + 1))}\""), AllRead, "copy" },
        { "a megabyte of text", WithEntry("strings", "long", $"\"{new string('x', 1 << 20)}\""), AllRead, "copy" },
        { "a key past the bound", WithEntry("ints", new string('k', PreferenceStore.MaxKeyLength + 1), "3"), AllRead, "copy" },
        { "entries up to the bound", WithManyInts(PreferenceStore.MaxEntries - 6), AllRead + " entries=256", "" },
        { "entries past the bound", WithManyInts(PreferenceStore.MaxEntries), "a=1 progress=7 vol=- nan=- name=- save=- entries=256", "copy" },
    };

    /// <summary>
    /// The kept column sets what is checked on disk: "" means no warning and no copy, "copy" means
    /// the file stays and an identical one is put beside it, and "moved" means only the copy
    /// remains.
    /// </summary>
    [Theory]
    [MemberData(nameof(Files))]
    public void A_damaged_file_opens_keeps_what_it_can_and_saves_again(string what, byte[] bytes, string expected, string kept)
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        Directory.CreateDirectory(folder.Path);
        var path = folder.File(PreferenceStore.FileName);
        System.IO.File.WriteAllBytes(path, bytes);

        var store = PreferenceStore.OpenFolder(folder.Path);

        // Uses a condition with a message instead of Equal, so a failure names the case.
        Assert.True(expected == Read(store), $"{what}: read {Read(store)}");
        Assert.All(log.Warnings, w => Assert.StartsWith("[PreferenceStore] " + path, w));
        // Caps the log output, so that a file with many bad entries cannot flood it.
        Assert.True(log.Warnings.Count() <= 12, $"{what}: {log.Warnings.Count()} warnings");
        if (kept == "")
        {
            Assert.Empty(log.Warnings);
            Assert.False(System.IO.File.Exists(path + ".corrupt"));
        }
        else Assert.Equal(bytes, System.IO.File.ReadAllBytes(path + ".corrupt"));
        Assert.Equal(kept != "moved", System.IO.File.Exists(path));

        // A later save writes a sound file; "a" is there even in a full store, so setting it is never refused.
        store.SetInt("a", 1);
        Assert.True(store.Save(), what);
        Assert.False(System.IO.File.Exists(path + ".tmp"));
        using var quiet = new LogCapture();
        var reopened = PreferenceStore.OpenFolder(folder.Path);
        // The only difference allowed after the save is the "a" that was just set. Entries lost to
        // the damage stay lost, and those that were read must survive unchanged.
        Assert.Equal(expected.Replace("a=-", "a=1"), Read(reopened));
        Assert.Empty(quiet.Warnings);
    }

    /// <summary>
    /// HasKey is asked first, so a missing entry reads "-" and cannot be mistaken for one that
    /// holds a default such as 0. The last two parts are added only when their keys exist, so the
    /// other cases need not mention them.
    /// </summary>
    static string Read(PreferenceStore store)
    {
        string Entry(string key, Func<string> value) => store.HasKey(key) ? value() : "-";
        var read = $"a={Entry("a", () => store.GetInt("a").ToString())} progress={Entry("progress", () => store.GetInt("progress").ToString())} "
            + $"vol={Entry("vol", () => store.GetFloat("vol").ToString(System.Globalization.CultureInfo.InvariantCulture))} "
            + $"nan={Entry("nan", () => store.GetFloat("nan").ToString(System.Globalization.CultureInfo.InvariantCulture))} "
            + $"name={Entry("name", () => store.GetString("name"))} "
            + $"save={Entry("Fusewick.SaveData", () => store.GetString("Fusewick.SaveData") == "{\"UnlockedLevels\":[0,1,2]}" ? "kept" : "changed")}";
        if (store.HasKey("long")) read += $" long={store.GetString("long").Length}";
        if (store.HasKey("k0000"))
        {
            string[] named = ["a", "progress", "vol", "nan", "name", "Fusewick.SaveData"];
            // The store is asked key by key. Ten numbers beyond MaxEntries are tried as well,
            // which covers the largest file made above, whose keys end at k0255.
            var entries = named.Count(store.HasKey) + Enumerable.Range(0, PreferenceStore.MaxEntries + 10).Count(i => store.HasKey($"k{i:D4}"));
            read += $" entries={entries}";
        }
        return read;
    }
    /// <summary>
    /// The filler alone is as long as the limit, so with the head in front of it the cut falls
    /// inside the value of "huge". The entries before it must still be read, and the unfinished one
    /// dropped.
    /// </summary>
    [Fact]
    public void A_file_past_the_size_bound_is_read_only_that_far_and_kept_aside()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        Directory.CreateDirectory(folder.Path);
        var path = folder.File(PreferenceStore.FileName);
        var head = Encoding.UTF8.GetBytes("{\"ints\": {\"a\": 1}, \"strings\": {\"name\": \"拆弹\", \"huge\": \"");
        using (var file = System.IO.File.Create(path))
        {
            file.Write(head);
            file.Write(Enumerable.Repeat((byte)'x', PreferenceStore.MaxFileBytes).ToArray());
            file.Write("\"}}"u8);
        }

        var store = PreferenceStore.OpenFolder(folder.Path);

        Assert.Equal(1, store.GetInt("a"));
        Assert.Equal("拆弹", store.GetString("name"));
        Assert.False(store.HasKey("huge"));
        Assert.Contains(log.Warnings, w => w.Contains("longer than 32 MiB") && w.Contains(".corrupt"));
        // The copy must be as long as the whole file, not just the part that was read.
        Assert.Equal(new FileInfo(path).Length, new FileInfo(path + ".corrupt").Length);
        Assert.True(store.Save());
        Assert.True(new FileInfo(path).Length < 1000);
    }

    /// <summary>
    /// Three calls are refused, with one warning each: the text that is too long, the key that is
    /// too long, and the new key once the store is full.
    /// </summary>
    [Fact]
    public void The_store_refuses_what_is_past_its_bounds_and_keeps_what_it_held()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        var store = PreferenceStore.OpenFolder(folder.Path);
        store.SetString("name", "拆弹");
        store.SetString("name", new string('x', PreferenceStore.MaxTextLength + 1));
        store.SetInt(new string('k', PreferenceStore.MaxKeyLength + 1), 1);
        // A key and a text of exactly the greatest length are still accepted; the limits are
        // inclusive.
        store.SetString(new string('k', PreferenceStore.MaxKeyLength), new string('x', PreferenceStore.MaxTextLength));
        // Two entries so far: "name" and the long one.
        for (int i = 2; i < PreferenceStore.MaxEntries; i++) store.SetInt($"k{i}", i);
        store.SetFloat("one too many", 1);
        // Works in a full store because "name" is already there: changing its type from text to
        // float takes no new place.
        store.SetFloat("name", 0.5f);

        Assert.Equal(3, log.Warnings.Count());
        Assert.All(log.Warnings, w => Assert.Contains("is not kept", w));
        Assert.False(store.HasKey("one too many"));
        Assert.Equal(0.5f, store.GetFloat("name"));
        Assert.True(store.Save());
        var reopened = PreferenceStore.OpenFolder(folder.Path);
        Assert.Equal(PreferenceStore.MaxTextLength, reopened.GetString(new string('k', PreferenceStore.MaxKeyLength)).Length);
        Assert.Equal(PreferenceStore.MaxEntries - 1, reopened.GetInt($"k{PreferenceStore.MaxEntries - 1}"));
        // Still the three from before, so neither saving nor reading back a store that is exactly
        // full adds a warning.
        Assert.Equal(3, log.Warnings.Count());
    }

    /// <summary>
    /// With writable set to false, Save reports failure only through its result. The new value
    /// lives on in memory, the file keeps its old text, and nothing is logged.
    /// </summary>
    [Fact]
    public void A_store_in_a_folder_that_cannot_be_written_reads_it_and_saves_quietly_in_memory()
    {
        using var folder = new TempFolder();
        var path = folder.WritePreferences("{\"ints\": {\"a\": 1}}");
        using var log = new LogCapture();

        var store = PreferenceStore.OpenFolder(folder.Path, writable: false);
        store.SetInt("a", 2);

        Assert.False(store.Save());
        Assert.Equal(2, store.GetInt("a"));
        Assert.Equal("{\"ints\": {\"a\": 1}}", System.IO.File.ReadAllText(path));
        // The expected file is mapped to "a" and any other keeps its full path, so a stray
        // temporary or copied file would be named in the failure.
        Assert.Equal(["a"], Directory.GetFiles(folder.Path).Select(f => Path.GetFileName(f) == PreferenceStore.FileName ? "a" : f));
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
    }
}
