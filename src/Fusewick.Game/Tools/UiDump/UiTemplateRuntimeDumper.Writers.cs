/*
 * Turns UI templates and documents into text files that can be read and compared outside the game.
 * WriteTemplate does the work for one template: WriteSnapshotVellum instantiates it and writes the
 * element tree through WriteElement, then WriteReflectionDump walks its fields through DumpValue.
 * Each of the two steps has its own catch, so a failure becomes a status in the returned index row
 * and an error file beside the output. Indexes are tab-separated and numbers use the invariant
 * culture, so the machine's locale does not change the format.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using Fusewick.Engine;
using Fusewick.Engine.UI;

namespace Pellick;

/// <summary>The dump's file formats: run information, indexes, error records, snapshots and field dumps.</summary>
public sealed partial class UiTemplateRuntimeDumper
{
    const string RuntimeNamespace = "Fusewick.Engine.UI";
    const string EditorNamespace = "Fusewick.Engine.UI.Editor";
    static readonly UTF8Encoding Utf8Bom = new(encoderShouldEmitUTF8Identifier: true);
    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    static string Now() => Clock.GetLocalNow().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    static void WriteWhole(string path, string text) => File.WriteAllText(path, text, Utf8Bom);

    /// <summary>Appending files get the byte-order mark only when they start empty.</summary>
    static StreamWriter OpenAppend(string path)
    {
        bool empty = !File.Exists(path) || new FileInfo(path).Length == 0;
        // Append mode creates a missing file but not a missing folder, so AppendSceneError creates
        // the root first. The returned writer owns the stream, and the caller must dispose it to
        // flush the text.
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write);
        return new StreamWriter(stream, empty ? Utf8Bom : Utf8);
    }

    /// <summary>
    /// Replaces the whole file, so it holds the title and lines of the latest call and no earlier
    /// ones.
    /// </summary>
    static void WriteInfo(string title, IEnumerable<string> lines)
    {
        var root = OutputRoot;
        Directory.CreateDirectory(root);
        var sb = new StringBuilder();
        sb.AppendLine(Now());
        sb.AppendLine(title);
        sb.AppendLine("dataPath=" + DataPath);
        sb.AppendLine("streamingAssetsPath=" + StreamingAssetsPath);
        sb.AppendLine("persistentDataPath=" + PersistentDataPath);
        foreach (var l in lines) sb.AppendLine(l);
        WriteWhole(Path.Combine(root, InfoName), sb.ToString());
    }

    static void AppendSceneError(int index, string path, string failure)
    {
        // Logging is best effort: a locked or unwritable file loses this record but does not stop
        // the caller.
        try
        {
            var root = OutputRoot;
            Directory.CreateDirectory(root);
            using var w = OpenAppend(Path.Combine(root, "SceneErrors.txt"));
            w.WriteLine(index.ToString(CultureInfo.InvariantCulture) + "\t" + path + "\t" + failure);
        }
        catch (Exception) { }
    }

    /// <summary>
    /// A tab or line break inside a value would shift columns or split the row. Each such character
    /// becomes one space, so a carriage return plus line feed leaves two.
    /// </summary>
    public static string EscapeTsv(string? value) =>
        string.IsNullOrEmpty(value) ? "" : value.Replace('\t', ' ').Replace('\r', ' ').Replace('\n', ' ');

    /// <summary>
    /// The ampersand must be replaced first. The later replacements insert ampersands of their own,
    /// which would otherwise be escaped a second time.
    /// </summary>
    public static string XmlEscape(string? value) =>
        string.IsNullOrEmpty(value) ? "" : value.Replace("&", "&amp;").Replace("\"", "&quot;").Replace("<", "&lt;").Replace(">", "&gt;");

    public static string MakeSafeFileName(string? value)
    {
        var name = string.IsNullOrEmpty(value) ? "UnnamedUiTemplate" : value;
        var bad = Path.GetInvalidFileNameChars();
        var sb = new StringBuilder(name.Length);
        // The invalid set depends on the platform and may lack the backslash, hence the extra
        // test. Different names can end up equal, as a/b and a:b do on Windows, where both become
        // a_b; BaseName adds the id to tell them apart.
        foreach (var c in name) sb.Append(Array.IndexOf(bad, c) >= 0 || c == '\\' ? '_' : c);
        return sb.ToString();
    }

    /// <summary>
    /// The id is written as eight hexadecimal digits of its unsigned form: Menu with id 42 gives
    /// Menu.0000002A, and id -1 gives FFFFFFFF.
    /// </summary>
    public static string BaseName(UiTemplate template, int id) =>
        MakeSafeFileName(template.Name) + "." + unchecked((uint)id).ToString("X8", CultureInfo.InvariantCulture);

    /// <summary>Writes one template's snapshot and field dump; returns its index row.</summary>
    static string WriteTemplate(string root, UiTemplate template, int id)
    {
        var baseName = BaseName(template, id);
        var vellum = baseName + ".snapshot.vellum";
        var fields = baseName + ".fields.txt";
        int count = 0;
        string status = "ok";
        try { count = WriteSnapshotVellum(template, Path.Combine(root, vellum)); }
        catch (Exception e)
        {
            status = "snapshot-error:" + e.GetType().Name;
            count = 0;
            File.WriteAllText(Path.Combine(root, vellum + ".error.txt"), e.ToString(), Utf8);
        }
        // Runs even when the snapshot failed, since the fields can be read without instantiating
        // the template.
        try { WriteReflectionDump(template, Path.Combine(root, fields)); }
        catch (Exception e)
        {
            // The row keeps the first failure, so a snapshot error is not replaced by a fields
            // error; the second still gets its own error file.
            if (status == "ok") status = "fields-error:" + e.GetType().Name;
            File.WriteAllText(Path.Combine(root, fields + ".error.txt"), e.ToString(), Utf8);
        }
        // The id is a signed decimal here but hexadecimal in the file names, so -1 in this column
        // belongs to files marked FFFFFFFF.
        return string.Join('\t', Now(), id.ToString(CultureInfo.InvariantCulture), EscapeTsv(template.Name),
            EscapeTsv(vellum), EscapeTsv(fields), count.ToString(CultureInfo.InvariantCulture), EscapeTsv(status));
    }

    /// <summary>The template's instantiated tree in markup; built whole before writing. Returns the element count.</summary>
    public static int WriteSnapshotVellum(UiTemplate template, string path)
    {
        var sb = new StringBuilder(4096);
        sb.Append("<ui:Vellum xmlns:ui=\"").Append(RuntimeNamespace).Append("\" xmlns:uie=\"").Append(EditorNamespace).Append("\">").AppendLine();
        int count = 0;
        // The container itself is neither written nor counted: its children become the top level,
        // and a null container gives an empty root element and a count of 0.
        var container = template.Instantiate();
        if (container is not null)
            foreach (var child in container.Children()) WriteElement(sb, child, 1, ref count);
        sb.AppendLine("</ui:Vellum>");
        WriteWhole(path, sb.ToString());
        return count;
    }

    /// <summary>
    /// Writes an element, then its children one level deeper, so the output keeps tree order. The
    /// count is shared by reference through the recursion: a panel holding two labels adds 3.
    /// </summary>
    static void WriteElement(StringBuilder sb, VisualElement? element, int indent, ref int count)
    {
        if (element is null) return;
        count++;
        var pad = new string(' ', 4 * indent);
        var tag = GetVellumTag(element);
        sb.Append(pad).Append('<').Append(tag);
        foreach (var (name, value) in GetVellumAttributes(element))
            sb.Append(' ').Append(name).Append("=\"").Append(XmlEscape(value)).Append('"');
        if (element.ChildCount > 0)
        {
            sb.Append('>').AppendLine();
            foreach (var child in element.Children()) WriteElement(sb, child, indent + 1, ref count);
            sb.Append(pad).Append("</").Append(tag).Append('>').AppendLine();
        }
        else sb.Append(" />").AppendLine();
    }

    static string GetVellumTag(VisualElement element)
    {
        var type = element.GetType();
        // Element types directly in the runtime namespace keep their name. Template containers and
        // types from other namespaces are written as a plain VisualElement, so their real type
        // does not show in the snapshot.
        return type.Namespace == RuntimeNamespace && type != typeof(TemplateContainer) ? "ui:" + type.Name : "ui:" + nameof(VisualElement);
    }

    static List<(string, string)> GetVellumAttributes(VisualElement element)
    {
        var attributes = new List<(string, string)>();
        AddAttribute(attributes, "name", element.Name);
        AddAttribute(attributes, "class", string.Join(' ', element.GetClasses().Where(c => !string.IsNullOrEmpty(c))));
        TryAddPropertyAttribute(attributes, element, "tooltip", "tooltip");
        if (element is TextElement text) AddAttribute(attributes, "text", text.Text);
        TryAddPropertyAttribute(attributes, element, "bindingPath", "binding-path");
        TryAddPropertyAttribute(attributes, element, "label", "label");
        TryAddPropertyAttribute(attributes, element, "value", "value");
        return attributes;
    }

    static void AddAttribute(List<(string, string)> attributes, string name, string? value)
    {
        // Empty values are left out, and the first value for a name wins, because markup does not
        // allow the same attribute twice on one element.
        if (string.IsNullOrEmpty(value) || attributes.Any(a => a.Item1 == name)) return;
        attributes.Add((name, value));
    }

    // Our element properties are PascalCase; the markup attribute names are not.
    static void TryAddPropertyAttribute(List<(string, string)> attributes, object target, string propertyName, string attributeName)
    {
        // A getter that throws, or a name that matches two properties once case is ignored, costs
        // this attribute and not the whole snapshot.
        try
        {
            var p = target.GetType().GetProperty(propertyName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.IgnoreCase);
            if (p is null || p.GetIndexParameters().Length > 0) return;
            var v = p.GetValue(target);
            if (v is null) return;
            AddAttribute(attributes, attributeName, Convert.ToString(v, CultureInfo.InvariantCulture));
        }
        catch (Exception) { }
    }

    public static void WriteReflectionDump(object template, string path)
    {
        var sb = new StringBuilder(16384);
        // The visited set starts empty for each file, so an object is expanded again in another
        // template's dump.
        DumpValue(sb, template, "UiTemplate", 0, new HashSet<long>());
        WriteWhole(path, sb.ToString());
    }

    /// <summary>
    /// Writes one line for the value, then goes into its items or fields if it is not simple, has
    /// not been seen and lies above the depth limit. Indentation is two spaces per level.
    /// </summary>
    static void DumpValue(StringBuilder sb, object? value, string label, int depth, HashSet<long> visited)
    {
        var indent = new string(' ', 2 * depth);
        if (value is null)
        {
            sb.Append(indent).Append(label).AppendLine(": null");
            return;
        }
        var type = value.GetType();
        if (IsSimple(type))
        {
            sb.Append(indent).Append(label).Append(": ").AppendLine(Convert.ToString(value, CultureInfo.InvariantCulture));
            return;
        }
        // Three kinds of identity share one set without overlap. Engine objects use their plain
        // instance id, templates add bit 41 and other objects bit 40, both above the 32 bits of
        // the id or hash. For a low part of 5 the keys are 5, 2199023255557 and 1099511627781.
        long key;
        if (value is EngineObject eo && !eo.IsDestroyed)
        {
            sb.Append(indent).Append(label).Append(": ").Append(type.FullName).Append(" name=\"").Append(eo.Name)
              .Append("\" instanceId=").AppendLine(eo.GetInstanceID().ToString(CultureInfo.InvariantCulture));
            key = eo.GetInstanceID();
        }
        else if (value is UiTemplate t)
        {
            int id = InstanceIdOf(t);
            sb.Append(indent).Append(label).Append(": ").Append(type.FullName).Append(" name=\"").Append(t.Name)
              .Append("\" instanceId=").AppendLine(id.ToString(CultureInfo.InvariantCulture));
            key = (2L << 40) | (uint)id;
        }
        else
        {
            sb.Append(indent).Append(label).Append(": ").AppendLine(type.FullName);
            key = ((long)1 << 40) | (uint)RuntimeHelpersShim.GetRuntimeHashCode(value);
        }
        // A repeated object keeps its heading line but is not expanded again, which also ends
        // cycles such as a child pointing back to its parent.
        if (!visited.Add(key)) return;
        if (depth >= ReflectionMaxDepth)
        {
            sb.Append(indent).AppendLine("  <max-depth>");
            return;
        }
        // Collections are shown by their items, and the return below keeps their internal fields
        // out of the dump.
        if (value is IEnumerable items and not string)
        {
            int i = 0;
            foreach (var item in items)
            {
                // Tested before an item is written, so a list of exactly ReflectionMaxListItems
                // entries ends without the marker and one more entry brings it.
                if (i == ReflectionMaxListItems)
                {
                    sb.Append(indent).AppendLine("  <truncated>");
                    return;
                }
                DumpValue(sb, item, "[" + i.ToString(CultureInfo.InvariantCulture) + "]", depth + 1, visited);
                i++;
            }
            return;
        }
        // Reflection does not return a base class's private fields from the derived type, so each
        // level is read in turn, derived first. DeclaredOnly keeps inherited fields from being
        // listed twice.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            FieldInfo[] fields;
            try { fields = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly); }
            catch (Exception) { return; }
            foreach (var f in fields)
            {
                object? v;
                // A field that cannot be read gets an error line in its place and the loop goes on
                // to the next.
                try { v = f.GetValue(value); }
                catch (Exception e)
                {
                    sb.Append(indent).Append("  ").Append(f.Name).Append(": <read-error ").Append(e.GetType().Name).AppendLine(">");
                    continue;
                }
                DumpValue(sb, v, f.Name, depth + 1, visited);
            }
        }
    }

    /// <summary>
    /// These types print on one line and skip the visited set. Adding a type here means its fields
    /// are no longer expanded.
    /// </summary>
    static bool IsSimple(Type t) =>
        t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)
        || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4)
        || t == typeof(Color) || t == typeof(Rect);

    /// <summary>Path of the document's object: the transform chain's names from the root down.</summary>
    static string ObjectPath(GameObject? go)
    {
        if (go is null) return "";
        var names = new List<string>();
        // Collects names from the object up to the root, hence the reversal: Label, Panel, Canvas
        // becomes Canvas/Panel/Label.
        for (var t = go.Transform; t is not null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    static void WriteDocumentIndex(string path)
    {
        var sb = new StringBuilder();
        // The header and the rows below must keep the same column order. A document without a
        // source template still gets a row, with its last two columns empty.
        sb.AppendLine(string.Join('\t', "scene", "gameObject", "sourceAssetName", "sourceAssetInstanceId"));
        foreach (var doc in EngineObject.FindObjectsOfType<UIDocument>(includeInactive: true))
        {
            if (doc == null) continue;
            var template = doc.SourceTemplate;
            sb.AppendLine(string.Join('\t',
                EscapeTsv(doc.GameObject.Scene?.Name),
                EscapeTsv(ObjectPath(doc.GameObject)),
                EscapeTsv(template?.Name),
                template is null ? "" : InstanceIdOf(template).ToString(CultureInfo.InvariantCulture)));
        }
        WriteWhole(path, sb.ToString());
    }

    /// <summary>Identity hashes, kept for callers that want the same key the dump uses.</summary>
    public static class RuntimeHelpersShim
    {
        /// <summary>
        /// Ignores an overridden GetHashCode, so two distinct objects with equal contents are not
        /// taken for the same one on that account.
        /// </summary>
        public static int GetRuntimeHashCode(object value) => RuntimeHelpers.GetHashCode(value);
    }
}
