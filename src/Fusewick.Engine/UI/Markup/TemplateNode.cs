/*
 * Turns one markup element, as stored by VellumReader, into a live VisualElement with its subtree.
 * UiTemplate.CloneTree calls Build on each root; Build gets the element from UiTemplate.TryCreate,
 * applies the attributes, copies the inline style and then recurses into the children. Building
 * only reads the node, so one node can be built many times. Unknown tags, unknown attributes and
 * unparsable values are logged with the line number and do not stop the build.
 */
using System.Globalization;

namespace Fusewick.Engine.UI;

/// <summary>One element of a template as written: its tag and attributes, built anew on each instantiation.</summary>
internal sealed class TemplateNode
{
    public TemplateNode(string tag, int line) { Tag = tag; Line = line; }

    public string Tag { get; }
    /// <summary>
    /// Used in warnings; VellumReader passes 0 when its XML reader gives no line information.
    /// </summary>
    public int Line { get; }
    public List<(string Name, string Value)> Attributes { get; } = new();
    public List<TemplateNode> Children { get; } = new();
    /// <summary>
    /// Null without a style attribute. Build copies the set values into the element's own Style, so
    /// elements built from this node never share this object.
    /// </summary>
    public Style? InlineStyle { get; set; }

    public VisualElement Build(string source)
    {
        if (!UiTemplate.TryCreate(Tag, out var e))
        {
            Log.Warning($"[UiTemplate] {source}: line {Line}: unknown element type \"{Tag}\", made a VisualElement instead");
            e = new VisualElement();
        }
        // Attributes are applied in the order written, so a Slider may receive its value before or
        // after its limits.
        foreach (var (name, value) in Attributes) Apply(e, name, value, source);
        if (InlineStyle is not null)
            foreach (var (id, slot) in InlineStyle.SetValues()) e.Style.Set(id, slot);
        foreach (var c in Children) e.Add(c.Build(source));
        return e;
    }

    void Apply(VisualElement e, string name, string value, string source)
    {
        // Handled cases return, so a case whose type guard fails ends at the warning below, as
        // low-value does on an element that is not a Slider.
        switch (name)
        {
            case "name": e.Name = value; return;
            case "class":
                foreach (var c in value.Split(' ', StringSplitOptions.RemoveEmptyEntries)) e.AddToClassList(c);
                return;
            case "picking-mode":
                if (Enum.TryParse<PickingMode>(value, true, out var pm)) e.PickingMode = pm;
                else Bad();
                return;
            case "enabled":
                if (bool.TryParse(value, out var en)) e.SetEnabled(en); else Bad();
                return;
            case "text" when e is TextElement t: t.Text = Unescape(value); return;
            case "text" or "label" when e is Toggle tg: tg.Text = Unescape(value); return;
            case "enable-rich-text" when e is TextElement rt:
                if (bool.TryParse(value, out var rich)) rt.EnableRichText = rich; else Bad();
                return;
            case "label" when e is Slider sl: sl.Label = value; return;
            case "low-value" when e is Slider s1: if (Num(out var lo)) s1.LowValue = lo; return;
            case "high-value" when e is Slider s2: if (Num(out var hi)) s2.HighValue = hi; return;
            case "value" when e is Slider s3: if (Num(out var v)) s3.SetValueWithoutNotify(v); return;
            case "value" when e is Toggle t2:
                if (bool.TryParse(value, out var on)) t2.SetValueWithoutNotify(on); else Bad();
                return;
            case "scale-mode" when e is Image img:
                // Hyphens are dropped and case is ignored, so "scale-to-fit" would match a member
                // named ScaleToFit.
                if (Enum.TryParse<ScaleMode>(value.Replace("-", ""), true, out var sm)) img.ScaleMode = sm; else Bad();
                return;
            case "src" when e is Image img2:
                // With no current world the picture is skipped without a warning. A loaded object
                // that is neither Texture nor Sprite, or null, also leaves the image unchanged.
                if (World.HasCurrent)
                {
                    switch (World.Current.Resources.Load<object>(value))
                    {
                        case Texture tex: img2.Texture = tex; break;
                        case Sprite sp: img2.Sprite = sp; break;
                    }
                }
                return;
            // Accepted without effect, only to keep them from the warning below.
            case "tooltip" or "focusable" or "tabindex" or "view-data-key": return;
        }
        Log.Warning($"[UiTemplate] {source}: line {Line}: attribute \"{name}\" means nothing on {Tag}; ignored");

        bool Num(out float f)
        {
            // The invariant culture makes "1.5" valid and "1,5" bad on every machine. "NaN" and
            // "Infinity" do parse, so IsFinite turns them away.
            if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out f) && float.IsFinite(f)) return true;
            Bad();
            return false;
        }

        void Bad() => Log.Warning($"[UiTemplate] {source}: line {Line}: bad value \"{value}\" for \"{name}\"; ignored");
    }

    /// <summary>Markup writes a line break inside text as "\n".</summary>
    static string Unescape(string s) => s.Contains('\\') ? s.Replace("\\n", "\n", StringComparison.Ordinal).Replace("\\t", "\t", StringComparison.Ordinal) : s;
}
