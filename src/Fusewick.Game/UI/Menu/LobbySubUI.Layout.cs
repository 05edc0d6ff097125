using System.Numerics;
using Fusewick.Engine;
using Fusewick.Engine.UI;
using static Fusewick.UI.UiStyle;

namespace Fusewick.UI;

/// <summary>The lobby page's run-time layout: percent boxes, textures by name and text styles over the template.</summary>
public sealed partial class LobbySubUI
{
    public Texture? lobbyBackgroundTexture, backgroundGradientTexture, lobbyPatternTexture, seatTexture, tableTexture,
        leaveButtonTexture, bookButtonTexture, inviteButtonTexture, startButtonTexture, readyButtonTexture,
        levelSelectTexture, levelPrevTexture, levelNextTexture, micPassiveTexture;

    static readonly Color White = new(1, 1, 1, 1);
    static readonly Color Plum = new(0.278f, 0.082f, 0.388f, 1f);
    static readonly Color CaptionBlue = new(0.788f, 0.871f, 1f, 1f);
    static readonly Color InviteInk = new(0.16f, 0.06f, 0.36f, 1f);

    static Texture? LoadLobbyTexture(Texture? field, string name) => TextureOrLoad(field, name, "LobbySubUI", "lobby");

    /// <summary>
    /// Each field is passed in and overwritten with the result, so a later layout pass starts from
    /// what this one found. The texture names do not always follow the field names:
    /// lobbyPatternTexture asks for "LobbyBackground2" and levelSelectTexture for "Level_Select2".
    /// </summary>
    void LoadLobbyTextures()
    {
        lobbyBackgroundTexture = LoadLobbyTexture(lobbyBackgroundTexture, "LobbyBackground");
        backgroundGradientTexture = LoadLobbyTexture(backgroundGradientTexture, "Background Gradient2");
        lobbyPatternTexture = LoadLobbyTexture(lobbyPatternTexture, "LobbyBackground2");
        seatTexture = LoadLobbyTexture(seatTexture, "Seat");
        tableTexture = LoadLobbyTexture(tableTexture, "Table");
        leaveButtonTexture = LoadLobbyTexture(leaveButtonTexture, "Leave Button");
        bookButtonTexture = LoadLobbyTexture(bookButtonTexture, "Book Button");
        inviteButtonTexture = LoadLobbyTexture(inviteButtonTexture, "Invite Button");
        startButtonTexture = LoadLobbyTexture(startButtonTexture, "Start Button");
        readyButtonTexture = LoadLobbyTexture(readyButtonTexture, "Ready Button");
        levelSelectTexture = LoadLobbyTexture(levelSelectTexture, "Level_Select2");
        levelPrevTexture = LoadLobbyTexture(levelPrevTexture, "Level_Select_Button_L");
        levelNextTexture = LoadLobbyTexture(levelNextTexture, "Level_Select_Button_R");
        micPassiveTexture = LoadLobbyTexture(micPassiveTexture, "Microphone_Passive");
    }

    /// <summary>
    /// The shadow is a black outline of width 1 around the glyphs, not an offset copy of the text.
    /// </summary>
    static void ApplyTextShadow(TextElement? label)
    {
        if (label is null) return;
        label.Style.TextOutlineColor = Color.Black;
        label.Style.TextOutlineWidth = 1f;
    }

    /// <summary>How a row dresses its element once it is placed.</summary>
    internal enum Dress { Plain, Layer, Picture, Button, Text, ShadowedText }

    /// <summary>
    /// One element of the lobby's layout: its path of names below the root, its box in percent of its
    /// parent, and how it is dressed. A missing element (or parent) is skipped with its row.
    /// </summary>
    internal readonly record struct LobbyRow(string Path, float Left, float Top, float Width, float Height, Dress Dress = Dress.Plain)
    {
        public Texture? Texture { get; init; }
        public float FontSize { get; init; }
        public Color Ink { get; init; }
        /// <summary>Children may draw outside the box.</summary>
        public bool Overflows { get; init; }
        /// <summary>Taken out of the layout (in single-player, the seat controls no one uses).</summary>
        public bool Hidden { get; init; }
        public bool Front { get; init; }
        /// <summary>The text's key in the UI string table and its fallback.</summary>
        public (string Key, string Fallback)? Text { get; init; }
        /// <summary>What only this element needs, after the rest.</summary>
        public Action<VisualElement>? Then { get; init; }
        /// <summary>
        /// Kept in shape in any window: the box is in percent of the design panel and, with the rows and
        /// texts inside it, scaled as one by as much of that panel as fits, held at this point of the page
        /// (fractions of its width and height).
        /// </summary>
        public Vector2? Fit { get; init; }
    }

    /// <summary>The panel the rows were laid out on.</summary>
    internal static readonly Vector2 DesignPanel = new(1920, 1080);

    /// <summary>How the fitted rows sit in a panel of this size: their scale, and the paths they head.</summary>
    internal readonly record struct Fitting(Vector2 Panel, float Scale, string[] Heads)
    {
        public static Fitting For(Vector2 panel, IEnumerable<LobbyRow> rows)
        {
            // Before the first layout the page has no size yet: placed as designed until it has.
            if (!(panel.X > 0 && panel.Y > 0)) panel = DesignPanel;
            float scale = Math.Min(1f, Math.Min(panel.X / DesignPanel.X, panel.Y / DesignPanel.Y));
            return new(panel, scale, rows.Where(r => r.Fit is not null).Select(r => r.Path).ToArray());
        }

        /// <summary>A fitted row, or one inside a fitted row.</summary>
        public bool Covers(LobbyRow row)
        {
            foreach (var head in Heads)
                if (row.Path == head || row.Path.StartsWith(head + "/", StringComparison.Ordinal)) return true;
            return false;
        }

        public float FontSize(LobbyRow row) => Covers(row) ? row.FontSize * Scale : row.FontSize;

        /// <summary>The row's box in percent of its parent: a fitted row's from the design panel, scaled about its point.</summary>
        public (float Left, float Top, float Width, float Height) Box(LobbyRow row)
        {
            if (row.Fit is not { } at) return (row.Left, row.Top, row.Width, row.Height);
            var design = DesignPanel;
            float left = at.X * Panel.X + (row.Left / 100 * design.X - at.X * design.X) * Scale;
            float top = at.Y * Panel.Y + (row.Top / 100 * design.Y - at.Y * design.Y) * Scale;
            return (100 * left / Panel.X, 100 * top / Panel.Y,
                row.Width * design.X * Scale / Panel.X, row.Height * design.Y * Scale / Panel.Y);
        }
    }

    EventCallback<GeometryChangedEvent>? refit;
    VisualElement? fittedRoot;

    void ApplyLobbyRuntimeLayout()
    {
        LoadLobbyTextures();
        var root = document?.RootVisualElement;
        if (root is null) return;
        root.Style.FlexGrow = 1;
        root.Style.Overflow = Overflow.Hidden;
        if (root.Q("Container") is null) return;
        var fit = FittingOf(root);
        foreach (var row in LobbyRows(SinglePlayerLobbyMode)) Apply(root, row, fit);
        ApplyLobbyLayering(root);
        UiLocaleTypography.RefreshDocument(document);
        WatchRootSize(root);
    }

    Fitting FittingOf(VisualElement root)
        => Fitting.For(new Vector2(root.ResolvedStyle.Width, root.ResolvedStyle.Height), LobbyRows(SinglePlayerLobbyMode));

    // The level selector and the Start badge keep their shape as the window changes: placed again at each new size.
    void WatchRootSize(VisualElement root)
    {
        if (ReferenceEquals(fittedRoot, root)) return;
        StopWatchingRootSize();
        fittedRoot = root;
        refit = _ => Refit(root);
        root.RegisterCallback(refit);
    }

    void StopWatchingRootSize()
    {
        if (fittedRoot is not null && refit is not null) fittedRoot.UnregisterCallback(refit);
        fittedRoot = null;
        refit = null;
    }

    void Refit(VisualElement root)
    {
        var fit = FittingOf(root);
        foreach (var row in LobbyRows(SinglePlayerLobbyMode))
        {
            if (!fit.Covers(row) || FindRowElement(root, row.Path) is not { } e) continue;
            Place(e, row, fit);
            if (row.Dress is Dress.Text or Dress.ShadowedText) e.Style.FontSize = fit.FontSize(row);
        }
    }

    internal IEnumerable<LobbyRow> LobbyRows(bool single)
    {
        yield return new("Container", 0, 0, 100, 100, Dress.Picture) { Texture = lobbyBackgroundTexture, Then = e => e.Style.Overflow = Overflow.Hidden };
        yield return new("Background_0", 0, 0, 100, 100, Dress.Layer) { Texture = backgroundGradientTexture };
        yield return new("Background_1", 0, 0, 100, 100, Dress.Layer) { Texture = lobbyPatternTexture, Then = e => e.Style.Opacity = 1f };
        yield return new("Background_2", 8, 8.4f, 84, 72, Dress.Layer) { Texture = seatTexture };

        yield return new("Monkeys", 14, 18, 72, 43) { Overflows = true, Front = true };
        for (int n = 1; n <= 3; n++)
        {
            var role = PlayerRoles.LobbyOrder[n - 1];
            var monkey = $"Monkeys/Monkey{n}";
            yield return new(monkey, (n - 1) * 33.33f, 0, 33.33f, 100) { Overflows = true, Then = e => SetMonkeyPicture(e, role) };
            yield return new(monkey + "/NameRow", 0, -14, 100, 20) { Overflows = true };
            yield return new(monkey + "/NameRow/Player_Name", 8, 0, 76, 100, Dress.ShadowedText) { FontSize = 60, Ink = White };
            yield return new(monkey + "/NameRow/Microphone", 84, 0, 16, 100, Dress.Button) { Texture = micPassiveTexture, Hidden = single };
        }

        yield return new("Table", 0, 53.5f, 100, 32, Dress.Layer) { Texture = tableTexture, Front = true };

        yield return new("Readys", 19, 68, 63, 11) { Overflows = true, Front = true };
        for (int n = 1; n <= 3; n++)
        {
            var ready = $"Readys/Ready{n}";
            yield return new(ready, (n - 1) * 39, 0, 22, 100, Dress.Button) { Texture = readyButtonTexture, Hidden = single };
            yield return new(ready + "/Label", 0, 0, 100, 100, Dress.Text) { FontSize = 60, Ink = Plum };
        }

        for (int n = 1; n <= 3; n++)
        {
            var slot = $"Controls{n}";
            yield return new(slot, 18 + (n - 1) * 24, 21, 16, 44) { Overflows = true };
            yield return new(slot + "/RoleContainer", -24, 80, 148, 33) { Overflows = true };
            yield return new(slot + "/Role", 22, 0, 55, 50, Dress.ShadowedText) { FontSize = 80, Ink = White };
            yield return new(slot + "/Prev", 0, 0, 20, 52, Dress.Button) { Texture = levelPrevTexture, Hidden = single };
            yield return new(slot + "/Next", 80, 0, 20, 52, Dress.Button) { Texture = levelNextTexture, Hidden = single };
        }

        yield return new("LevelBackground", 20, 72.5f, 60, 30) { Overflows = true, Front = true, Then = DressLevelFrame, Fit = new(0.5f, 1f) };
        yield return new("LevelBackground/Previous", 0, 4, 37, 100, Dress.Button) { Texture = levelPrevTexture, Overflows = true, Then = e => StraightenArrow(e, true) };
        yield return new("LevelBackground/Next", 63, 4, 37, 100, Dress.Button) { Texture = levelNextTexture, Overflows = true, Then = e => StraightenArrow(e, false) };
        yield return new("LevelBackground/Label", 34, 6, 32, 18, Dress.ShadowedText) { FontSize = 58, Ink = CaptionBlue, Text = ("ui.lobby.level", "关卡") };
        yield return new("LevelBackground/Level", 37, 33, 26, 34, Dress.Text) { FontSize = 132, Ink = Plum };

        yield return new("Start", 80.8f, 66, 18, 30, Dress.Button) { Texture = startButtonTexture, Front = true, Fit = new(1f, 1f) };
        // The start button's label has no name: an empty last step stands for its first label.
        yield return new("Start/", 18, 47, 70, 22, Dress.Text) { FontSize = 66, Ink = new Color(1, 0, 0, 1), Text = ("ui.lobby.start", "开始"), Then = e => e.Style.Rotate = -26f };
        yield return new("Leave", 3, 4, 7, 12, Dress.Button) { Texture = leaveButtonTexture, Front = true };
        yield return new("TutorialBook", 3, 32, 7, 12, Dress.Button) { Texture = bookButtonTexture, Front = true };
        yield return new("Invite", 86.5f, 2, 12, 13, Dress.Button) { Texture = inviteButtonTexture, Hidden = true, Front = true };
        yield return new("Invite/Label", 7, 6, 78, 58, Dress.Text) { FontSize = 42, Ink = InviteInk, Text = ("ui.lobby.invite", "邀请") };
    }

    /// <summary>The element a row's path names below the root, or null where the template lacks one.</summary>
    internal static VisualElement? FindRowElement(VisualElement root, string path)
    {
        // Each step searches only below the element found by the step before, so
        // "Readys/Ready2/Label" cannot pick up another button's label. Once a step finds nothing,
        // the remaining steps keep null. "Start/" splits into "Start" and an empty name, which
        // takes the first Label under Start.
        VisualElement? e = root;
        foreach (var name in path.Split('/'))
            e = name.Length == 0 ? e?.Q<Label>() : e?.Q(name);
        return e;
    }

    static void Place(VisualElement e, LobbyRow row, Fitting fit)
    {
        var (left, top, width, height) = fit.Box(row);
        SetAbsolutePercent(e, left, top, width, height);
    }

    static void Apply(VisualElement root, LobbyRow row, Fitting fit)
    {
        if (FindRowElement(root, row.Path) is not { } e) return;
        Place(e, row, fit);
        switch (row.Dress)
        {
            case Dress.Layer:
                Layer(e, row.Texture);
                break;
            case Dress.Picture:
                Picture(e, row.Texture, ScaleMode.StretchToFill);
                break;
            case Dress.Button:
                StyleTransparentButton(e as Button);
                Picture(e, row.Texture);
                break;
            case Dress.Text or Dress.ShadowedText:
                if (row.Text is var (key, fallback) && e is Label label) label.Text = UiTexts.Get(key, fallback);
                StyleText(e, fit.FontSize(row), row.Ink);
                if (row.Dress == Dress.ShadowedText && e is TextElement shadowed) ApplyTextShadow(shadowed);
                break;
        }
        if (row.Overflows) e.Style.Overflow = Overflow.Visible;
        if (row.Hidden) Undisplay(e);
        row.Then?.Invoke(e);
        if (row.Front) e.BringToFront();
    }

    void DressLevelFrame(VisualElement level)
    {
        // The frame carries only the generic name "VisualElement", so the search is limited to
        // direct children; a deeper search could hit an unrelated element of that name.
        var frame = level.Children().FirstOrDefault(c => c.Name == "VisualElement");
        SetAbsolutePercent(frame, 11, -6, 78, 84.5f);
        if (frame is null) return;
        Picture(frame, levelSelectTexture);
        // The frame spans 11 to 89 percent and so overlaps both arrow boxes. Ignoring the pointer
        // keeps it from taking clicks meant for the arrows.
        frame.PickingMode = PickingMode.Ignore;
    }

    /// <summary>
    /// The row's texture already draws the arrow on the button itself, so the template's rotation
    /// and its LevelArrowImage child would distort or double it. On a second pass the child is gone
    /// and the removal is skipped.
    /// </summary>
    static void StraightenArrow(VisualElement arrow, bool previous)
    {
        arrow.Style.Rotate = 0f;
        if (previous) arrow.Style.Scale = System.Numerics.Vector2.One;
        arrow.Q("LevelArrowImage")?.RemoveFromHierarchy();
    }

    /// <summary>
    /// Each name is brought in front of the ones before it, so the list reads from back to front:
    /// the table covers the monkeys, and the ready buttons cover the table. A new top-level element
    /// needs its place in this list.
    /// </summary>
    static void ApplyLobbyLayering(VisualElement root)
    {
        root.Q("Background_0")?.SendToBack();
        foreach (var name in new[] { "Background_1", "Background_2", "Monkeys", "Table", "Readys", "Controls1", "Controls2", "Controls3", "LevelBackground", "Start", "Leave", "TutorialBook" })
            root.Q(name)?.BringToFront();
    }
}
