using Fusewick.Engine;
using Fusewick.Engine.UI;

namespace Fusewick;

/// <summary>
/// One page of the manual, laid out as a UI tree: a title, a short instruction, then the page's own
/// body, which a module's page builds from the same rule table the module judges by. A new module's
/// page is one subclass that names its entry key and texts and fills its body with the helpers here.
/// </summary>
public abstract class ManualPage
{
    /// <summary>The page's size in layout units; the picture is drawn at <see cref="PixelsPerUnit"/>.</summary>
    public const float Width = 720f;
    public const float Height = 1000f;
    public const float PixelsPerUnit = 1.2f;

    public const string TableClass = "manual-table";
    public const string RowClass = "manual-row";
    public const string HeaderRowClass = "manual-header-row";
    public const string CellClass = "manual-cell";
    public const string CellTextClass = "manual-cell-text";
    public const string SwatchClass = "manual-swatch";

    /// <summary>The book's entry key of the page ("page_cable").</summary>
    public abstract string Key { get; }

    /// <summary>The page's name in its resource path ("Cable").</summary>
    public string Name => ManualTextures.PageNameFor(Key);

    public abstract string Title { get; }
    public abstract string Instruction { get; }

    /// <summary>The template of the module the page is about, drawn beside its instruction; none on the cover.</summary>
    public virtual string? ModulePath => null;

    /// <summary>The module's picture: its side in layout units.</summary>
    public const float PictureSize = 180f;

    protected abstract void BuildBody(VisualElement body);

    /// <summary>The page's tree; <paramref name="pageNumber"/> is printed at the foot when given.</summary>
    public VisualElement Build(int? pageNumber = null)
    {
        var page = new VisualElement { Name = "Page" };
        page.AddToClassList("manual-page");
        page.AddStyleSheet(ManualPageStyle.Sheet);
        page.Add(Text("Title", Title, "manual-title"));
        page.Add(Element("Rule", "manual-title-rule"));
        if (ModulePath is { } path)
        {
            var lead = Element("Lead", "manual-lead");
            lead.Add(ModulePicture.Build(path, PictureSize));
            lead.Add(Text("Instruction", Instruction, "manual-instruction"));
            lead[1].AddToClassList("manual-lead-text");
            page.Add(lead);
        }
        else if (Instruction.Length > 0) page.Add(Text("Instruction", Instruction, "manual-instruction"));
        var body = Element("Body", "manual-body");
        BuildBody(body);
        page.Add(body);
        if (pageNumber is int n) page.Add(Text("PageNumber", "— " + n + " —", "manual-page-number"));
        return page;
    }

    protected static VisualElement Element(string name, string cls)
    {
        var e = new VisualElement { Name = name };
        e.AddToClassList(cls);
        return e;
    }

    protected static Label Text(string name, string text, string cls)
    {
        var label = new Label(text) { Name = name, EnableRichText = false };
        label.AddToClassList(cls);
        return label;
    }

    /// <summary>A table with a header row; add its rows with <see cref="AddRow"/>.</summary>
    protected static VisualElement Table(string name, params string[] headers) =>
        Table(name, headers.Select((h, i) => TextCell("Heading " + i, h)).ToArray());

    protected static VisualElement Table(string name, params VisualElement[] headerCells)
    {
        var table = Element(name, TableClass);
        var header = Element("Header", RowClass);
        header.AddToClassList(HeaderRowClass);
        foreach (var cell in headerCells) header.Add(cell);
        ShareWidth(header);
        table.Add(header);
        return table;
    }

    /// <summary>Smaller print and tighter cells, for tables with many rows or columns.</summary>
    protected static VisualElement Dense(VisualElement table)
    {
        table.AddToClassList("manual-table-dense");
        return table;
    }

    protected static VisualElement AddRow(VisualElement table, params VisualElement[] cells)
    {
        int index = table.ChildCount - 1;
        var row = Element("Row " + index, RowClass);
        if (index % 2 == 1) row.AddToClassList("manual-row-alt");
        foreach (var cell in cells) row.Add(cell);
        ShareWidth(row);
        table.Add(row);
        return row;
    }

    /// <summary>Equal columns whatever the cells hold, so the rows line up.</summary>
    static void ShareWidth(VisualElement row)
    {
        if (row.ChildCount == 0) return;
        var share = Length.Percent(100f / row.ChildCount);
        foreach (var cell in row.Children()) cell.Style.Width = share;
    }

    protected static VisualElement TextCell(string name, string text)
    {
        var cell = Element(name, CellClass);
        cell.Add(Text("Text", text, CellTextClass));
        return cell;
    }

    /// <summary>A cell with a colour chip before its name, so the colour reads by name and by sight.</summary>
    protected static VisualElement ColourCell(string name, Color colour, string colourName)
    {
        var cell = Element(name, CellClass);
        cell.AddToClassList("manual-colour-cell");
        cell.Add(Swatch(colour));
        cell.Add(Text("Text", colourName, CellTextClass));
        return cell;
    }

    /// <summary>A row of colour chips in one cell, in order: a light pattern.</summary>
    protected static VisualElement PatternCell(string name, IEnumerable<Color> colours)
    {
        var cell = Element(name, CellClass);
        cell.AddToClassList("manual-pattern-cell");
        foreach (var colour in colours)
        {
            var swatch = Swatch(colour);
            swatch.AddToClassList("manual-mini-swatch");
            cell.Add(swatch);
        }
        return cell;
    }

    /// <summary>A cell with a small drawing before its caption.</summary>
    protected static VisualElement PictureCell(string name, VisualElement picture, string caption)
    {
        var cell = Element(name, CellClass);
        cell.AddToClassList("manual-colour-cell");
        picture.Name = "Picture";
        cell.Add(picture);
        cell.Add(Text("Text", caption, CellTextClass));
        return cell;
    }

    protected static VisualElement Swatch(Color colour)
    {
        var swatch = Element("Swatch", SwatchClass);
        swatch.Style.BackgroundColor = colour;
        return swatch;
    }

    /// <summary>A row of colour chips with their names under them: the colours the page talks about.</summary>
    protected static VisualElement Legend(string name, string caption, IEnumerable<(Color Colour, string Name)> entries)
    {
        var legend = Element(name, "manual-legend");
        legend.Add(Text("Caption", caption, "manual-legend-caption"));
        var chips = Element("Chips", "manual-chips");
        legend.Add(chips);
        foreach (var (colour, colourName) in entries)
        {
            var chip = Element("Chip", "manual-chip");
            var swatch = Swatch(colour);
            swatch.AddToClassList("manual-chip-swatch");
            chip.Add(swatch);
            chip.Add(Text("Text", colourName, "manual-chip-text"));
            chips.Add(chip);
        }
        ShareWidth(chips);
        return legend;
    }

    protected static VisualElement Notes(string name, params string[] lines)
    {
        var notes = Element(name, "manual-notes");
        for (int i = 0; i < lines.Length; i++) notes.Add(Text("Note " + i, "· " + lines[i], "manual-note"));
        return notes;
    }
}
