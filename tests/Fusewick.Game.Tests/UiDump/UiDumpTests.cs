/*
 * Drives UiTemplateRuntimeDumper inside a headless host and checks what it leaves on disk and in
 * the log. xUnit builds a new instance for each test case, so constructor, test and Dispose run in
 * that order around one host and one temp folder. A typical test registers templates, starts a
 * run, steps frames so that the scans happen, then reads Index.tsv and the files its rows name. A
 * started run stays in force until it completes or Stop is called. The naming, reflection and
 * escaping helpers are called directly, with no frames run.
 */
using Fusewick.Engine;
using Fusewick.Engine.UI;
using Pellick;

namespace Fusewick.Game.Tests.UiDump;

public sealed class UiDumpTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance its own folder, so index rows and log paths from one test
    /// cannot turn up in another.
    /// </summary>
    readonly string data = Path.Combine(Path.GetTempPath(), "fusewick-uidump-" + Guid.NewGuid().ToString("N"));
    readonly HeadlessHost host;

    public UiDumpTests()
    {
        host = new HeadlessHost(dataFolder: data);
        // No test creates this folder, so a scan meets no shipped templates unless a test points
        // ContentRoot elsewhere; exact row counts depend on that.
        host.World.Resources.ContentRoot = Path.Combine(data, "content");
    }

    /// <summary>
    /// Output folder the dumper is expected to derive from the host's data folder; the expected log
    /// lines are built from the same path.
    /// </summary>
    string Dump => Path.Combine(data, "UiTemplateDump");

    /// <summary>
    /// A component whose fields give the dumper something to find: a template that is never
    /// registered as a resource, a list longer than the dump's limit, and a slot for a repeated
    /// reference.
    /// </summary>
    sealed class Holder : Behaviour
    {
        public UiTemplate? Late;
        /// <summary>
        /// Each value equals its index, so a dumped line such as "[255]: 255" shows exactly where
        /// the list was cut.
        /// </summary>
        public List<int> Many = Enumerable.Range(0, 300).ToList();
        public object? Twice;
    }

    void AddTemplate(string path, string markup, string name) =>
        host.World.Resources.RegisterInstance(path, UiTemplate.Parse(markup, name));

    [Fact]
    public void Without_the_marker_nothing_is_created()
    {
        // No marker has been put in place, so this call must leave no trace: no dumper object in
        // the scene and no output folder, even after several frames.
        UiTemplateRuntimeDumper.AutoStartFromMarker();
        host.RunFrames(5);
        Assert.Null(GameObject.Find("[UiTemplateRuntimeDumper]"));
        Assert.False(Directory.Exists(Dump));
    }

    [Fact]
    public void One_scan_writes_each_template_once_with_its_index_row_and_a_later_template_in_the_next_run()
    {
        AddTemplate("UI/Menu", "<ui:Vellum><ui:Label name=\"Ti&quot;tle\" class=\"big\" text=\"A &amp; B\" /></ui:Vellum>", "MainMenu");
        AddTemplate("UI/Empty", "<ui:Vellum></ui:Vellum>", "Empty/Thing");

        // A zero duration still gives one scan, and two frames are enough for that scan and for
        // the completion line.
        UiTemplateRuntimeDumper.OutputForSeconds(0, 0);
        host.RunFrames(2);
        Assert.Contains(host.LogLines, l => l.Text == "[UiTemplateRuntimeDumper] completed. output=" + Dump);
        Assert.False(UiTemplateRuntimeDumper.IsStarted);

        // The index must open with the UTF-8 byte order mark. File.ReadAllLines strips it, so the
        // raw bytes are checked here, before the header is compared.
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, File.ReadAllBytes(Path.Combine(Dump, "Index.tsv"))[..3]);
        var rows = File.ReadAllLines(Path.Combine(Dump, "Index.tsv"));
        Assert.Equal("time\tinstanceId\tname\tvellumFile\tfieldsFile\telementCount\tstatus", rows[0]);
        Assert.Equal(3, rows.Length);
        var empty = rows[1].Split('\t');   // ordinal order: "Empty/Thing" before "MainMenu"
        Assert.Equal("Empty/Thing", empty[2]);
        // The slash in the template's name becomes an underscore in the file name, while the name
        // column keeps it as it was.
        Assert.StartsWith("Empty_Thing.", empty[3]);
        // The ui:Vellum root is not counted as an element, so an empty template gives 0 and the
        // menu with its one label gives 1.
        Assert.Equal("0", empty[5]);
        Assert.Equal("ok", empty[6]);
        Assert.Equal(2, File.ReadAllLines(Path.Combine(Dump, empty[3])).Length);

        var menu = rows[2].Split('\t');
        Assert.Equal("1", menu[5]);
        var snapshot = File.ReadAllLines(Path.Combine(Dump, menu[3]));
        // The check stops at the opening quote of class because "big" is not the first class
        // listed; the next check looks for it with a space in front. The quote and ampersand,
        // unescaped by parsing, must be escaped again on output.
        Assert.StartsWith("    <ui:Label name=\"Ti&quot;tle\" class=\"", snapshot[1]);
        Assert.Contains(" big", snapshot[1]);
        Assert.EndsWith("text=\"A &amp; B\" />", snapshot[1]);
        Assert.Equal("</ui:Vellum>", snapshot[^1]);
        Assert.StartsWith("UiTemplate: Fusewick.Engine.UI.UiTemplate name=\"MainMenu\" instanceId=", File.ReadAllLines(Path.Combine(Dump, menu[4]))[0]);
        Assert.True(File.Exists(Path.Combine(Dump, "Info.txt")));
        Assert.True(File.Exists(Path.Combine(Dump, "UIDocuments.tsv")));

        // A template that shows up later is caught by the next run; the old ones are not written again.
        var late = new GameObject("Late").AddComponent<Holder>();
        late.Late = UiTemplate.Parse("<ui:Vellum><ui:Button name=\"Go\" /></ui:Vellum>", "LateOne");
        UiTemplateRuntimeDumper.OutputForSeconds(0, 0);
        host.RunFrames(2);
        rows = File.ReadAllLines(Path.Combine(Dump, "Index.tsv"));
        // Header, two rows from the first run and one new row: the second run appends to the index
        // and skips templates already dumped.
        Assert.Equal(4, rows.Length);
        Assert.Equal("LateOne", rows[3].Split('\t')[2]);
        Assert.Single(rows, r => r.StartsWith("time"));
    }

    [Fact]
    public void The_shipped_templates_are_each_dumped_once_without_resource_warnings()
    {
        // Companion sheets ("Name.vellum.vss") sit beside their templates; they are not templates of their own.
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        host.World.Resources.ContentRoot = content;
        // Pictures share the folder with the templates.
        host.World.Resources.Register("UI/Monkey BLIND", () => new Texture2D(2, 2, "Monkey BLIND"));
        var shipped = Directory.GetFiles(Path.Combine(content, "UI"), "*.vellum").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal).ToArray();
        // Guards the test itself: with no companion sheet in the folder, the comparison below
        // could not show that sheets are left out.
        Assert.Contains(shipped, n => File.Exists(Path.Combine(content, "UI", n + ".vellum.vss")));

        UiTemplateRuntimeDumper.OutputForSeconds(0, 0);
        host.RunFrames(2);

        // Both sides are sorted ordinally, so neither directory order nor row order matters, yet a
        // template dumped twice would still break the equality.
        var names = File.ReadAllLines(Path.Combine(Dump, "Index.tsv")).Skip(1).Select(r => r.Split('\t')[2]).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(shipped, names);
        Assert.DoesNotContain(host.LogLines, l => l.Text.StartsWith("[Resources]"));
    }

    [Fact]
    public void A_second_start_while_running_is_refused_and_stop_ends_the_run()
    {
        UiTemplateRuntimeDumper.Output();
        UiTemplateRuntimeDumper.Output();
        Assert.Contains(host.LogLines, l => l.Text == "[UiTemplateRuntimeDumper] already started. output=" + Dump);
        host.RunFrames(100); // a little over a second and a half: the second scan has run
        Assert.Equal(2, host.LogLines.Count(l => l.Text.StartsWith("[UiTemplateRuntimeDumper] scanned=")));
        UiTemplateRuntimeDumper.Stop();
        Assert.False(UiTemplateRuntimeDumper.IsStarted);
        // Two scans fell within the first 100 frames, so 130 more would have brought another had
        // the run gone on.
        host.RunFrames(130);
        Assert.Equal(2, host.LogLines.Count(l => l.Text.StartsWith("[UiTemplateRuntimeDumper] scanned=")));
    }

    [Fact]
    public void An_unwritable_dump_folder_fails_each_scan_and_the_run_still_finishes()
    {
        Directory.CreateDirectory(data);
        // A plain file at the folder's path keeps the directory from being created, which makes
        // each scan fail.
        File.WriteAllText(Dump, "a file where the folder should be");

        // Two seconds with a scan each second gives two attempts; 200 frames last longer than
        // that, so the run also reaches its end.
        UiTemplateRuntimeDumper.OutputForSeconds(2, 1);
        host.RunFrames(200);

        Assert.Equal(2, host.LogLines.Count(l => l.Text.StartsWith("[UiTemplateRuntimeDumper] scan failed: ")));
        Assert.Contains(host.LogLines, l => l.Text == "[UiTemplateRuntimeDumper] completed. output=" + Dump);
        Assert.False(UiTemplateRuntimeDumper.IsStarted);

        // The folder is free again: a new run starts instead of being refused as already started.
        File.Delete(Dump);
        UiTemplateRuntimeDumper.OutputForSeconds(0, 0);
        host.RunFrames(2);
        Assert.DoesNotContain(host.LogLines, l => l.Text.StartsWith("[UiTemplateRuntimeDumper] already started."));
        Assert.True(File.Exists(Path.Combine(Dump, "Index.tsv")));
    }

    /// <summary>
    /// The id is written as eight hex digits: 12345 is 0x3039, padded to 00003039, and -2 becomes
    /// its two's complement FFFFFFFE. An empty name falls back to a fixed one.
    /// </summary>
    [Theory]
    [InlineData("Main/Menu", 12345, "Main_Menu.00003039")]
    [InlineData("", -2, "UnnamedUiTemplate.FFFFFFFE")]
    public void File_names_are_safe_and_carry_the_id_in_hex(string name, int id, string expected) =>
        Assert.Equal(expected, UiTemplateRuntimeDumper.BaseName(UiTemplate.Parse("<ui:Vellum />", name), id));

    [Fact]
    public void Field_dumps_truncate_long_lists_and_expand_an_object_once()
    {
        var holder = new GameObject("H").AddComponent<Holder>();
        var shared = new List<string> { "x" };
        // Both slots hold the same list, so its content "[0]: x" may appear once; a second copy
        // would mean that visited objects are expanded again.
        holder.Twice = new object[] { shared, shared };
        var path = Path.Combine(data, "fields.txt");
        Directory.CreateDirectory(data);
        UiTemplateRuntimeDumper.WriteReflectionDump(holder, path);
        var lines = File.ReadAllLines(path);
        // Items 0 to 255 are written, 256 in all, and a marker line stands for the remaining 44.
        Assert.Contains(lines, l => l.Trim() == "[255]: 255");
        Assert.DoesNotContain(lines, l => l.Trim() == "[256]: 256");
        Assert.Contains(lines, l => l.Trim() == "<truncated>");
        Assert.Single(lines, l => l.Trim() == "[0]: x");
    }

    [Fact]
    public void Tsv_and_xml_escaping()
    {
        Assert.Equal("a b c", UiTemplateRuntimeDumper.EscapeTsv("a\tb\nc"));
        Assert.Equal("", UiTemplateRuntimeDumper.EscapeTsv(null));
        // The ampersand of an existing "&lt;" is escaped too, giving "&amp;lt;", so text that
        // looks escaped survives a round trip. Apostrophes and line breaks pass through unchanged.
        Assert.Equal("&amp;lt; &quot;x&quot; &lt;y&gt; it's\nok", UiTemplateRuntimeDumper.XmlEscape("&lt; \"x\" <y> it's\nok"));
    }

    public void Dispose()
    {
        // The host goes first, so that it is shut down before its data folder is deleted. A folder
        // that was never created raises DirectoryNotFoundException, which is an IOException and is
        // swallowed here.
        host.Dispose();
        try { Directory.Delete(data, true); } catch (IOException) { }
    }
}
