using Fusewick.Engine;
using Fusewick.Engine.UI;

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

    static Texture? LoadLobbyTexture(Texture? field, string name)
    {
        if (field != null) return field;
        var loaded = Resources.Load<Texture>(name);
        if (loaded == null) Log.Warning("[LobbySubUI] Could not load lobby texture '" + name + "'.");
        return loaded;
    }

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

    static void Box(VisualElement? e, float left, float top, float width, float height) =>
        TutorialSubUI.SetAbsolutePercent(e, left, top, width, height);

    static void Picture(VisualElement? e, Texture? texture, ScaleMode mode = ScaleMode.ScaleToFit)
    {
        if (e is null) return;
        e.Style.BackgroundImage = texture != null ? Background.FromTexture(texture) : StyleKeyword.Null;
        e.Style.BackgroundScaleMode = mode;
    }

    static void Layer(VisualElement? e, Texture? texture)
    {
        if (e is null) return;
        e.PickingMode = PickingMode.Ignore;
        e.Style.BackgroundColor = Color.Clear;
        Picture(e, texture, ScaleMode.StretchToFill);
    }

    static void StyleTransparentButton(Button? b)
    {
        if (b is null) return;
        b.Style.SetMargins(0);
        b.Style.SetPaddings(0);
        b.Style.SetBorderWidths(0);
        b.Style.BackgroundColor = Color.Clear;
        b.Text = "";
    }

    static void StyleText(TextElement? label, float fontSize, Color color, TextAnchor anchor = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Bold)
    {
        if (label is null) return;
        var s = label.Style;
        s.SetMargins(0);
        s.SetPaddings(0);
        s.FontSize = fontSize;
        s.WhiteSpace = WhiteSpace.NoWrap;
        s.TextAlign = anchor;
        s.FontStyle = style;
        s.Color = color;
    }

    static void ApplyTextShadow(TextElement? label)
    {
        if (label is null) return;
        label.Style.TextOutlineColor = Color.Black;
        label.Style.TextOutlineWidth = 1f;
    }

    void ApplyLobbyRuntimeLayout()
    {
        LoadLobbyTextures();
        var root = document?.RootVisualElement;
        if (root is null) return;
        root.Style.FlexGrow = 1;
        root.Style.Overflow = Overflow.Hidden;
        var container = root.Q("Container");
        if (container is null) return;
        bool single = SinglePlayerLobbyMode;

        Box(container, 0, 0, 100, 100);
        container.Style.Overflow = Overflow.Hidden;
        Picture(container, lobbyBackgroundTexture, ScaleMode.StretchToFill);
        var bg0 = root.Q("Background_0");
        Box(bg0, 0, 0, 100, 100);
        Layer(bg0, backgroundGradientTexture);
        var bg1 = root.Q("Background_1");
        Box(bg1, 0, 0, 100, 100);
        Layer(bg1, lobbyPatternTexture);
        if (bg1 is not null) bg1.Style.Opacity = 1f;
        var bg2 = root.Q("Background_2");
        Box(bg2, 8, 8.4f, 84, 72);
        Layer(bg2, seatTexture);

        var monkeys = root.Q("Monkeys");
        Box(monkeys, 14, 18, 72, 43);
        if (monkeys is not null) monkeys.Style.Overflow = Overflow.Visible;
        for (int n = 1; n <= 3; n++)
        {
            var monkey = monkeys?.Q($"Monkey{n}");
            Box(monkey, (n - 1) * 33.33f, 0, 33.33f, 100);
            if (monkey is null) continue;
            SetMonkeyPicture(monkey, (Player.PlayerRole)(n - 1));
            monkey.Style.Overflow = Overflow.Visible;
            var nameRow = monkey.Q("NameRow");
            Box(nameRow, 0, -14, 100, 20);
            if (nameRow is not null) nameRow.Style.Overflow = Overflow.Visible;
            var name = nameRow?.Q<Label>("Player_Name");
            Box(name, 8, 0, 76, 100);
            StyleText(name, 60, White);
            ApplyTextShadow(name);
            var mic = nameRow?.Q<Button>("Microphone");
            Box(mic, 84, 0, 16, 100);
            StyleTransparentButton(mic);
            Picture(mic, micPassiveTexture);
            if (single) Undisplay(mic);
        }
        monkeys?.BringToFront();

        var table = root.Q("Table");
        Box(table, 0, 53.5f, 100, 32);
        Layer(table, tableTexture);
        table?.BringToFront();

        var readys = root.Q("Readys");
        Box(readys, 19, 68, 63, 11);
        if (readys is not null) readys.Style.Overflow = Overflow.Visible;
        for (int n = 1; n <= 3; n++)
        {
            var ready = readys?.Q<Button>($"Ready{n}");
            Box(ready, (n - 1) * 39, 0, 22, 100);
            StyleTransparentButton(ready);
            Picture(ready, readyButtonTexture);
            if (single) Undisplay(ready);
            var label = ready?.Q<Label>("Label");
            Box(label, 0, 0, 100, 100);
            StyleText(label, 60, Plum);
        }
        readys?.BringToFront();

        for (int n = 1; n <= 3; n++)
        {
            var slot = root.Q($"Controls{n}");
            Box(slot, 18 + (n - 1) * 24, 21, 16, 44);
            if (slot is null) continue;
            slot.Style.Overflow = Overflow.Visible;
            var roleContainer = slot.Q("RoleContainer");
            Box(roleContainer, -24, 80, 148, 33);
            if (roleContainer is not null) roleContainer.Style.Overflow = Overflow.Visible;
            var role = slot.Q<Label>("Role");
            Box(role, 22, 0, 55, 50);
            StyleText(role, 80, White);
            ApplyTextShadow(role);
            var prev = slot.Q<Button>("Prev");
            Box(prev, 0, 0, 20, 52);
            StyleTransparentButton(prev);
            Picture(prev, levelPrevTexture);
            var next = slot.Q<Button>("Next");
            Box(next, 80, 0, 20, 52);
            StyleTransparentButton(next);
            Picture(next, levelNextTexture);
            if (single) { Undisplay(prev); Undisplay(next); }
        }

        var level = root.Q("LevelBackground");
        Box(level, 20, 72.5f, 60, 30);
        if (level is not null)
        {
            level.Style.Overflow = Overflow.Visible;
            var frame = level.Children().FirstOrDefault(c => c.Name == "VisualElement");
            Box(frame, 11, -6, 78, 84.5f);
            if (frame is not null) { Picture(frame, levelSelectTexture); frame.PickingMode = PickingMode.Ignore; }
            foreach (var (name, left, texture) in new[] { ("Previous", 0f, levelPrevTexture), ("Next", 63f, levelNextTexture) })
            {
                var arrow = level.Q<Button>(name);
                if (arrow is null) continue;
                Box(arrow, left, 4, 37, 100);
                StyleTransparentButton(arrow);
                Picture(arrow, texture);
                arrow.Style.Overflow = Overflow.Visible;
                arrow.Style.Rotate = 0f;
                if (name == "Previous") arrow.Style.Scale = System.Numerics.Vector2.One;
                arrow.Q("LevelArrowImage")?.RemoveFromHierarchy();
            }
            var caption = level.Q<Label>("Label");
            Box(caption, 34, 6, 32, 18);
            if (caption is not null) caption.Text = GameSettings.GetUiHudString("ui.lobby.level", "关卡");
            StyleText(caption, 58, CaptionBlue);
            ApplyTextShadow(caption);
            var number = level.Q<Label>("Level");
            Box(number, 37, 33, 26, 34);
            StyleText(number, 132, Plum);
            level.BringToFront();
        }

        var start = root.Q<Button>("Start");
        Box(start, 80.8f, 66, 18, 30);
        StyleTransparentButton(start);
        Picture(start, startButtonTexture);
        var startLabel = start?.Q<Label>();
        Box(startLabel, 18, 47, 70, 22);
        if (startLabel is not null)
        {
            startLabel.Text = GameSettings.GetUiHudString("ui.lobby.start", "开始");
            StyleText(startLabel, 66, new Color(1, 0, 0, 1));
            startLabel.Style.Rotate = -26f;
        }
        start?.BringToFront();

        var leave = root.Q<Button>("Leave");
        Box(leave, 3, 4, 7, 12);
        StyleTransparentButton(leave);
        Picture(leave, leaveButtonTexture);
        leave?.BringToFront();

        var book = root.Q<Button>("TutorialBook");
        Box(book, 3, 32, 7, 12);
        StyleTransparentButton(book);
        Picture(book, bookButtonTexture);
        book?.BringToFront();

        var invite = root.Q<Button>("Invite");
        Box(invite, 86.5f, 2, 12, 13);
        StyleTransparentButton(invite);
        Undisplay(invite);
        Picture(invite, inviteButtonTexture);
        var inviteLabel = invite?.Q<Label>("Label");
        Box(inviteLabel, 7, 6, 78, 58);
        if (inviteLabel is not null) inviteLabel.Text = GameSettings.GetUiHudString("ui.lobby.invite", "邀请");
        StyleText(inviteLabel, 42, InviteInk);
        invite?.BringToFront();

        ApplyLobbyLayering(root);
        UiLocaleTypography.RefreshDocument(document);
    }

    static void ApplyLobbyLayering(VisualElement root)
    {
        root.Q("Background_0")?.SendToBack();
        foreach (var name in new[] { "Background_1", "Background_2", "Monkeys", "Table", "Readys", "Controls1", "Controls2", "Controls3", "LevelBackground", "Start", "Leave", "TutorialBook" })
            root.Q(name)?.BringToFront();
    }
}
