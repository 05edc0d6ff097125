/*
 * Builds the overlay's object tree in code and registers the builder under a resource path. Build
 * sets up the root, adds the role panels, rewards and tutorial box, and attaches the skin and
 * MobileInputCanvas last. Node creates an object, Place positions it, and Control combines both
 * with an invisible hit area and a label. The object names are a contract: MobileInputCanvas finds
 * its panels and buttons by them, so renaming one here unhooks it there.
 */
using System.Numerics;
using Fusewick;
using Fusewick.Engine;
using Fusewick.Engine.Canvas;
using PanelScaleMode = Fusewick.Engine.UI.PanelScaleMode;
using PanelSettings = Fusewick.Engine.UI.PanelSettings;
using UIDocument = Fusewick.Engine.UI.UIDocument;
using EngineCanvas = Fusewick.Engine.Canvas.Canvas;
using Fusewick.UI;

/// <summary>
/// The touch overlay's template, "prefabs/InputCanvas": a canvas laid out for 1280x720 with one
/// panel per role, the reward buttons at the top left and the tutorial box at the top.
/// </summary>
public static class MobileInputTemplate
{
    public const string Path = "prefabs/InputCanvas";
    /// <summary>
    /// Shared by the canvas scaler and the drawn document. Both must scale alike, or the faces
    /// would drift away from the rectangles that take the touches.
    /// </summary>
    public static readonly Vector2 ReferenceResolution = new(1280f, 720f);
    public const float DocumentSortingOrder = 50f;

    /// <summary>
    /// Zero alpha hides the image, yet it still gives touches something to hit.
    /// </summary>
    static readonly Color Clear = new(1f, 1f, 1f, 0f);

    /// <summary>
    /// Registers a function rather than a built tree, so texts and key hints are looked up when
    /// Build runs.
    /// </summary>
    public static void Register(ResourceRegistry resources) => resources.Register(Path, () => Build());

    public static GameObject Build()
    {
        var root = GameObject.CreateTemplate("InputCanvas");
        RectTransform.On(root);
        var canvas = root.AddComponent<EngineCanvas>();
        canvas.SortingOrder = MobileInputCanvas.MinimumSortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = ReferenceResolution;
        // Weighs width and height equally; the document's Match below must stay the same value.
        scaler.MatchWidthOrHeight = 0.5f;
        root.AddComponent<GraphicRaycaster>();
        var document = root.AddComponent<UIDocument>();
        document.PanelSettings = new PanelSettings
        {
            ScaleMode = PanelScaleMode.ScaleWithScreenSize,
            ReferenceResolution = ReferenceResolution,
            Match = 0.5f,
        };
        document.SortingOrder = DocumentSortingOrder;

        BuildPanel(root.Transform, "PlayerDeaf", PlayerRole.Deaf);
        BuildPanel(root.Transform, "PlayerMute", PlayerRole.Mute);
        BuildPanel(root.Transform, "PlayerBlind", PlayerRole.Blind);
        BuildRewards(root.Transform);
        BuildTutorial(root.Transform);

        // These come after the children, because MobileInputCanvas looks them up by name when it
        // wakes.
        root.AddComponent<MobileInputSkin>();
        root.AddComponent<MobileInputCanvas>();
        return root;
    }

    // Keys outside the built-in table give their fallback, which is the Chinese text itself.
    static string T(string key, string fallback) => UiTexts.Get(key, fallback);

    static void BuildPanel(Transform parent, string name, PlayerRole role)
    {
        var panel = Node(name, parent);
        RectTransform.On(panel).Stretch();

        // Covers the whole panel and is made first, so the buttons added later lie above it and
        // get their own touches.
        var look = Node("LookArea", panel.Transform);
        RectTransform.On(look).Stretch();
        look.AddComponent<Image>().Color = Clear;

        // In the top corner, over the van's roof: lower down they hid the other players' heads.
        var roles = Node("RoleButtons", panel.Transform);
        // Measured from the top right corner to the group's centre: 96 - 78 leaves 18 units at the
        // right, 136 - 116 leaves 20 at the top.
        Place(roles, new Vector2(1f, 1f), new Vector2(-96f, -136f), new Vector2(156f, 232f));
        // Steps of 80 with buttons 68 high leave gaps of 12, and the three fit the group's height
        // of 232.
        RoleButton(roles.Transform, "Deaf", T("ui.lobby.deaf", "聋人"), "F1", 80f);
        RoleButton(roles.Transform, "Mute", T("ui.lobby.mute", "哑巴"), "F2", 0f);
        RoleButton(roles.Transform, "Blind", T("ui.lobby.blind", "盲人"), "F3", -80f);

        // The Deaf player only looks and zooms, so its panel has no press button.
        bool press = role != PlayerRole.Deaf;
        if (press)
        {
            string text = role == PlayerRole.Blind ? T("ui.hud.touch", "触摸") : T("ui.hud.interact", "互动");
            // Not a Button, because it is held rather than clicked; MobileInputCanvas hooks its
            // press and release through an event trigger.
            Control(panel.Transform, "InteractBtn", text, "", "mi-action", new Vector2(1f, 0f), new Vector2(-122f, 118f), new Vector2(156f, 156f), button: false);
        }
        if (role != PlayerRole.Blind)
        {
            // Without a press button, zoom takes over its place and size. Beside one it is smaller
            // and further left: its right edge is at -278 + 56 = -222, clear of the press button's
            // left edge at -200.
            var at = press ? new Vector2(-278f, 92f) : new Vector2(-122f, 118f);
            var size = press ? new Vector2(112f, 112f) : new Vector2(156f, 156f);
            Control(panel.Transform, "Zoom", T("ui.hud.zoom", "放大"), T("ui.hud.hold", "按住"), "mi-action", new Vector2(1f, 0f), at, size, button: false);
        }
    }

    static void RoleButton(Transform parent, string name, string text, string key, float y) =>
        Control(parent, name, text, key, "mi-role", new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(148f, 68f), button: true);

    static void BuildRewards(Transform parent)
    {
        var group = Node("RewardBtns", parent);
        Place(group, new Vector2(0f, 1f), new Vector2(128f, -132f), new Vector2(232f, 232f));
        // The name is given twice: once for the object, once to look up its key. Both must stay
        // equal.
        Control(group.Transform, "AddTimeBtn", T("ui.hud.reward.time", "+30秒"), RewardHint("AddTimeBtn"), "mi-reward", new Vector2(0.5f, 0.5f), new Vector2(0f, 80f), new Vector2(220f, 68f), button: true);
        Control(group.Transform, "ClearMistakeOnceBtn", T("ui.hud.reward.mistake", "消除一次失误"), RewardHint("ClearMistakeOnceBtn"), "mi-reward", new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(220f, 68f), button: true);
        // Two style classes separated by a space: the shared reward look and one of its own.
        Control(group.Transform, "RadarBtn", T("ui.hud.reward.radar", "雷达提示"), RewardHint("RadarBtn"), "mi-reward mi-radar", new Vector2(0.5f, 0.5f), new Vector2(0f, -80f), new Vector2(220f, 68f), button: true);
    }

    /// <summary>
    /// Asks MobileInputCanvas for the key, so the hint follows the binding; the role buttons' F1 to
    /// F3 are written out by hand instead.
    /// </summary>
    static string KeyHint(string button) => MobileInputCanvas.KeyOf(button).ToString();

    static string RewardHint(string button) => KeyHint(button) + " · " + T("ui.hud.reward.ad", "观看广告");

    static void BuildTutorial(Transform parent)
    {
        // At the top, clear of the pause menu in the middle, the book and bomb below and the buttons at the sides.
        var panel = Control(parent, "TutorialPanel", "", "", "mi-tutorial", new Vector2(0.5f, 1f), new Vector2(0f, -86f), new Vector2(720f, 144f), button: false);
        // Shifted left to make room for Continue: the text ends 212 units right of the panel's
        // centre and the button starts at 218.
        var text = Control(panel.Transform, "TutorialText", "", "", "mi-tutorial-text", new Vector2(0.5f, 0.5f), new Vector2(-72f, 0f), new Vector2(568f, 138f), button: false);
        // The text only shows words, so it must not catch touches. Control always adds the Image,
        // hence the \"!\".
        text.GetComponent<Image>()!.RaycastTarget = false;
        Control(panel.Transform, "Continue", T("ui.hud.continue", "继续"), KeyHint("Continue"), "mi-continue", new Vector2(1f, 0f), new Vector2(-76f, 38f), new Vector2(132f, 58f), button: true);
    }

    static GameObject Node(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        RectTransform.On(go);
        return go;
    }

    static void Place(GameObject go, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = RectTransform.On(go);
        // With both anchors on one point, the size delta is the actual size and the position runs
        // from that point to the object's centre.
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
    }

    /// <summary>An invisible hit rectangle with its drawn face; a button when asked.</summary>
    static GameObject Control(Transform parent, string name, string text, string hint, string style, Vector2 anchor, Vector2 position, Vector2 size, bool button)
    {
        var go = Node(name, parent);
        Place(go, anchor, position, size);
        go.AddComponent<Image>().Color = Clear;
        if (button) go.AddComponent<Button>();
        // Added even when the text is empty, since the label also carries the style class, as for
        // the tutorial box.
        var label = go.AddComponent<MobileInputLabel>();
        label.text = text;
        label.hint = hint;
        label.styleClass = style;
        return go;
    }
}
