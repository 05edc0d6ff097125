using System.Xml;

namespace Fusewick.Engine.UI;

/// <summary>
/// Reads .vellum markup: XML whose elements carry the "ui:" prefix, under one &lt;ui:Vellum&gt; root
/// (the prefix need not be declared; DTDs and entities are refused).
/// <list type="bullet">
/// <item>Tags: VisualElement, TextElement, Label, Button, Toggle, Slider, Image, TemplateContainer, and game types
/// registered with <see cref="UiTemplate.RegisterElementType{T}"/>; an unknown tag is warned about and built as a VisualElement.</item>
/// <item>Attributes: name, class (space separated), style (inline declarations), picking-mode (Position|Ignore),
/// enabled, text (with \n for a line break), enable-rich-text; Toggle value/label; Slider low-value/high-value/value/label;
/// Image src (resource path)/scale-mode.</item>
/// <item>&lt;ui:Style&gt;…&lt;/ui:Style&gt; holds class rules; &lt;ui:Style src="UI/Shared"/&gt; names a .vss sheet;
/// "Name.vellum.vss" beside "Name.vellum" is its companion sheet.</item>
/// </list>
/// Sheet syntax is CSS-like (see <see cref="StyleDeclarations"/> for the property names); malformed markup logs
/// one error and gives an empty template.
/// </summary>
internal static class VellumReader
{
    public const string Namespace = "urn:fusewick:vellum";

    public static UiTemplate Read(string markup, string name, StyleSheet? companion)
    {
        var styles = new List<StyleSource>();
        if (companion is not null) styles.Add(new StyleSource(companion));
        var roots = new List<TemplateNode>();
        try
        {
            var settings = new XmlReaderSettings
            {
                DtdProcessing = DtdProcessing.Prohibit,
                XmlResolver = null,
                IgnoreComments = true,
                IgnoreProcessingInstructions = true,
                MaxCharactersInDocument = 4_000_000,
            };
            var names = new NameTable();
            var ns = new XmlNamespaceManager(names);
            ns.AddNamespace("ui", Namespace);
            var context = new XmlParserContext(names, ns, null, XmlSpace.None);
            using var reader = XmlReader.Create(new StringReader(markup), settings, context);
            var stack = new Stack<TemplateNode?>();
            bool sawRoot = false;
            while (reader.Read())
            {
                if (reader.NodeType == XmlNodeType.Element)
                {
                    int line = (reader as IXmlLineInfo)?.LineNumber ?? 0;
                    string tag = reader.LocalName;
                    bool empty = reader.IsEmptyElement;
                    if (!sawRoot)
                    {
                        if (tag != "Vellum") throw new FormatException($"line {line}: the root must be <ui:Vellum>, not <{reader.Name}>");
                        sawRoot = true;
                        if (empty) break;
                        stack.Push(null);
                        continue;
                    }
                    if (tag == "Style")
                    {
                        var src = reader.GetAttribute("src");
                        if (src is not null) styles.Add(new StyleSource(src));
                        if (!empty)
                        {
                            var css = reader.ReadElementContentAsString();
                            if (css.Trim().Length > 0) styles.Add(new StyleSource(StyleSheet.Parse(css, $"{name} (line {line})")));
                        }
                        continue;
                    }
                    var node = new TemplateNode(tag, line);
                    if (reader.MoveToFirstAttribute())
                    {
                        do
                        {
                            if (reader.Prefix == "xmlns" || reader.Name == "xmlns") continue;
                            if (reader.LocalName == "style")
                            {
                                node.InlineStyle = new Style();
                                StyleDeclarations.Apply(node.InlineStyle, reader.Value, $"{name} (line {line})");
                            }
                            else node.Attributes.Add((reader.LocalName, reader.Value));
                        } while (reader.MoveToNextAttribute());
                        reader.MoveToElement();
                    }
                    var parent = stack.Count > 0 ? stack.Peek() : null;
                    if (parent is null) roots.Add(node); else parent.Children.Add(node);
                    if (!empty) stack.Push(node);
                }
                else if (reader.NodeType == XmlNodeType.EndElement)
                {
                    if (stack.Count > 0) stack.Pop();
                }
            }
            if (!sawRoot) throw new FormatException("no <ui:Vellum> root");
        }
        catch (Exception e) when (e is XmlException or FormatException)
        {
            Log.Error($"[UiTemplate] {name}: malformed markup, the template is empty: {e.Message}");
            return UiTemplate.Empty(name);
        }
        return new UiTemplate(name, roots, styles);
    }

    /// <summary>Teaches a world's resources to load .vellum templates and .vss style sheets.</summary>
    public static void RegisterLoaders(ResourceRegistry resources)
    {
        resources.RegisterFileLoader(".vellum", file =>
        {
            var name = Path.GetFileNameWithoutExtension(file);
            // "Menu.vellum.vss" beside "Menu.vellum" belongs to it (a plain "Menu.vss" would share its resource path).
            var companionFile = file + ".vss";
            var companion = File.Exists(companionFile) ? StyleSheet.Parse(File.ReadAllText(companionFile), Path.GetFileName(companionFile)) : null;
            return Read(File.ReadAllText(file), name, companion);
        });
        resources.RegisterFileLoader(".vss", file => StyleSheet.Parse(File.ReadAllText(file), Path.GetFileName(file)));
    }
}
