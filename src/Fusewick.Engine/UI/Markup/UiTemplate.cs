namespace Fusewick.Engine.UI;

/// <summary>
/// A UI template read from a .vellum file: a tree of element descriptions and style sheets.
/// Every <see cref="Instantiate"/> or <see cref="CloneTree"/> builds fresh elements.
/// </summary>
public sealed class UiTemplate
{
    internal UiTemplate(string name, List<TemplateNode> roots, List<StyleSource> styles)
    {
        Name = name;
        Roots = roots;
        Styles = styles;
    }

    public string Name { get; }
    internal List<TemplateNode> Roots { get; }
    internal List<StyleSource> Styles { get; }

    /// <summary>True for a template that describes no element (also what malformed markup gives).</summary>
    public bool IsEmpty => Roots.Count == 0;

    public static UiTemplate Empty(string name) => new(name, new(), new());

    /// <summary>Reads markup; malformed markup is logged and gives an empty template.</summary>
    public static UiTemplate Parse(string markup, string name = "template") => VellumReader.Read(markup, name, null);

    /// <summary>Builds the tree under a new container that carries the template's style sheets.</summary>
    public TemplateContainer Instantiate()
    {
        var container = new TemplateContainer(Name) { Name = Name };
        CloneTree(container);
        return container;
    }

    /// <summary>Builds the tree's top-level elements into <paramref name="target"/> and gives it the style sheets.</summary>
    public void CloneTree(VisualElement target)
    {
        ArgumentNullException.ThrowIfNull(target);
        foreach (var s in Styles)
            if (s.Resolve() is { } sheet) target.AddStyleSheet(sheet);
        foreach (var node in Roots) target.Add(node.Build(Name));
    }

    [ProcessWide("a constant table")]
    static readonly Dictionary<string, Func<VisualElement>> Factories = new(StringComparer.Ordinal)
    {
        ["VisualElement"] = () => new VisualElement(),
        ["TextElement"] = () => new TextElement(),
        ["Label"] = () => new Label(),
        ["Button"] = () => new Button(),
        ["Toggle"] = () => new Toggle(),
        ["Slider"] = () => new Slider(),
        ["Image"] = () => new Image(),
        ["TemplateContainer"] = () => new TemplateContainer(),
    };

    /// <summary>Lets markup name an element type of the game (the tag is the type's name).</summary>
    public static void RegisterElementType<T>(string? tag = null) where T : VisualElement, new()
    {
        lock (Factories) Factories[tag ?? typeof(T).Name] = () => new T();
    }

    internal static bool TryCreate(string tag, out VisualElement element)
    {
        Func<VisualElement>? f;
        lock (Factories) Factories.TryGetValue(tag, out f);
        element = f?.Invoke()!;
        return f is not null;
    }
}

/// <summary>A style sheet of a template: parsed from a style block, or loaded by path when first used.</summary>
internal sealed class StyleSource
{
    readonly string? path;
    StyleSheet? sheet;
    bool tried;

    public StyleSource(StyleSheet sheet) { this.sheet = sheet; tried = true; }
    public StyleSource(string path) => this.path = path;

    public StyleSheet? Resolve()
    {
        if (!tried)
        {
            tried = true;
            if (World.HasCurrent && path is not null) sheet = World.Current.Resources.Load<StyleSheet>(path);
        }
        return sheet;
    }
}
