/*
 * Mirrors the emote wheel into UI elements once per frame and keeps no wheel state of its own.
 * LateUpdate runs after the wheel's Update, builds the fixed elements whenever the document has a
 * new root, then lets Sync copy the disc, the texts and the icons from the wheel. Canvas
 * rectangles are converted to panel units on the way. Icon elements are made on first sight of a
 * face and dropped when the face is gone, and ring textures are cached until the component is
 * destroyed.
 */
using System.Numerics;
using Fusewick.Engine;
using Fusewick.Engine.Canvas;
using Fusewick.Engine.UI;
using Fusewick.UI;

namespace Fusewick;

/// <summary>
/// Draws the emote wheel in its UI document over the wheel's canvas rectangles: the ring for the
/// view on show with the hovered segment lit, each icon at its place and scale with its words,
/// the key that chooses it, and the view's name in the middle.
/// </summary>
[ExecutionOrder(1000)]
public sealed class EmotesWheelSkin : Behaviour
{
    public const string MarkupPath = "UI/EmoteWheel";

    sealed class IconView
    {
        public required EmoteIconFace Face;
        public required VisualElement Box;
        public required Label Text;
        public required Label Key;
    }

    UIDocument? document;
    EmotesWheel? wheel;
    /// <summary>
    /// The root the elements were last built in; a different root means they belong to an old tree
    /// and must be built again.
    /// </summary>
    VisualElement? builtFor, layer, disc;
    Label? centreTitle, centreHint, wheelHint;
    readonly Dictionary<EmoteIconFace, IconView> icons = new();
    /// <summary>
    /// One texture per pair of segment count and lit segment, with -1 for none lit: a ring of three
    /// needs at most four.
    /// </summary>
    readonly Dictionary<(int, int), Texture2D> rings = new();
    (int Segments, int Hovered) shownRing = (-1, -2);

    protected override void Awake()
    {
        wheel = GetComponent<EmotesWheel>();
        document = GetComponent<UIDocument>() ?? GameObject.AddComponent<UIDocument>();
        if (document.SourceTemplate is null)
        {
            var markup = Resources.Load<UiTemplate>(MarkupPath);
            if (markup is null) Log.Warning("[EmotesWheelSkin] " + MarkupPath + " is missing; the wheel is drawn unstyled.");
            // The fallback keeps an element named "Wheel", which Build looks for. It has no
            // "WheelHint", so that label stays null and Sync skips it.
            document.SourceTemplate = markup ?? UiTemplate.Parse("<ui:Vellum><ui:VisualElement name=\"Wheel\" /></ui:Vellum>", MarkupPath);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var t in rings.Values) Destroy(t);
        rings.Clear();
    }

    protected override void LateUpdate()
    {
        var root = document?.RootVisualElement;
        if (root is null || wheel == null) return;
        if (!ReferenceEquals(root, builtFor)) Build(root);
        Sync();
    }

    void Build(VisualElement root)
    {
        builtFor = root;
        icons.Clear();
        // The lit segment is -1 or higher, so -2 matches no real ring and the next visible disc
        // gets its image set.
        shownRing = (-1, -2);
        root.PickingMode = PickingMode.Ignore;
        layer = root.Q("Wheel") ?? root;
        layer.PickingMode = PickingMode.Ignore;
        wheelHint = layer.Q<Label>("WheelHint");
        disc = new VisualElement { Name = "Disc", PickingMode = PickingMode.Ignore };
        disc.AddToClassList("ew-disc");
        var centre = new VisualElement { PickingMode = PickingMode.Ignore };
        centre.AddToClassList("ew-centre");
        centreTitle = new Label("") { PickingMode = PickingMode.Ignore };
        centreTitle.AddToClassList("ew-centre-title");
        centreHint = new Label("") { PickingMode = PickingMode.Ignore };
        centreHint.AddToClassList("ew-centre-hint");
        centre.Add(centreTitle);
        centre.Add(centreHint);
        disc.Add(centre);
        // Added before any icon, so that the icons, appended to the same layer later, are drawn
        // over the disc.
        layer.Add(disc);
        UiLocaleTypography.RefreshDocument(document);
    }

    void Sync()
    {
        var w = wheel!;
        float screenHeight = CanvasSystem.Current?.ScreenSize.Y ?? CanvasSystem.DefaultScreenSize.Y;
        // Falls back to 1 while the document reports no usable scale, as ToPanel divides by it.
        float scale = document!.ScaleFactor > 0f ? document.ScaleFactor : 1f;
        // The vertical axis is flipped and the scale divided out. On a 3840 by 2160 screen at
        // scale 2, the open wheel's rectangle has XMin 1120, YMax 1880 and width 1600, which gives
        // left 560, top (2160 - 1880) / 2 = 140 and width 800.
        Rect Place(Rect r) => ToPanel(r, scale, screenHeight);

        var view = w.CurrentViewDecorations;
        // The wheel switches a view's decorations on together, so the first stands for them all.
        // While the wheel is still growing they are hidden, and then no title is shown and no
        // segment is lit.
        bool viewShown = w.IsOpen && view.Count > 0 && view[0] != null && view[0].ActiveSelf;
        var bg = w.background;
        // Judged by size and not by IsOpen, so that the disc stays visible while the closing wheel
        // shrinks.
        bool discShown = bg != null && bg.SizeDelta.X > 1f;
        disc!.Style.Display = discShown ? DisplayStyle.Flex : DisplayStyle.None;
        if (discShown)
        {
            var r = Place(bg!.ScreenRect);
            disc.Style.Left = r.XMin;
            disc.Style.Top = r.YMin;
            disc.Style.Width = r.Width;
            disc.Style.Height = r.Height;
            // Read from the material because closing sets the view back to the categories at once;
            // the shrinking ring thus keeps the segment count it was open with.
            int segments = (int)(w.BackgroundMaterial?.GetFloat(GameShaderNames.Segments) ?? view.Count);
            var ring = (segments, viewShown ? w.HoveredSegment : -1);
            if (ring != shownRing)
            {
                shownRing = ring;
                disc.Style.BackgroundImage = Background.FromTexture(RingTexture(ring.Item1, ring.Item2));
            }
        }
        centreTitle!.Text = !viewShown ? "" : w.IsOnCategories ? UiTexts.Get("ui.emote.title", "表情")
            : w.profile?.categories.ElementAtOrDefault(w.SelectedCategory)?.label ?? "";
        centreHint!.Text = viewShown ? "1  2  3" : "";
        if (wheelHint is not null)
        {
            // Only while E would open the wheel, never over the page the Mute player zooms on nor over the mission's end.
            bool hint = SinglePlayerMode.GetCurrentRole() == PlayerRole.Mute && !w.IsOpen && w.IsSetup
                && !EmotesWheel.PauseMenuOpen() && !PlayerMute.ReadingManual()
                && GameManager.Singleton?.State != GameState.CleaningMission;
            wheelHint.Text = hint ? UiTexts.Get("ui.hud.emote.hint", "按住 E 打开表情轮盘") : "";
            wheelHint.EnableInClassList("ew-hint-empty", !hint);
        }

        SyncIcons(scale, screenHeight);
    }

    /// <summary>
    /// Refilled on each pass and kept as a field so that no new set is allocated per frame.
    /// </summary>
    readonly HashSet<EmoteIconFace> seen = new();

    // A canvas rectangle (bottom-left origin) in the document's panel units; static, so no delegate per frame.
    static Rect ToPanel(Rect r, float scale, float screenHeight) =>
        new(r.XMin / scale, (screenHeight - r.YMax) / scale, r.Width / scale, r.Height / scale);

    void SyncIcons(float scale, float screenHeight)
    {
        seen.Clear();
        foreach (var list in wheel!.DecorationLists)
            for (int i = 0; i < list.Count; i++)
            {
                var decor = list[i];
                if (decor == null || decor.Transform.ChildCount == 0) continue;
                var face = decor.Transform.GetChild(0).GameObject.GetComponent<EmoteIconFace>();
                if (face == null) continue;
                seen.Add(face);
                // The position in the list becomes the key number on the icon, matching the
                // segment that EmotesWheel picks for that key. Picture and words are taken when
                // the icon is made; later frames update only visibility, place, size and scale.
                if (!icons.TryGetValue(face, out var v)) icons[face] = v = MakeIcon(face, i);
                bool shown = face.GameObject.ActiveInHierarchy && face.sprite != null;
                v.Box.Style.Display = shown ? DisplayStyle.Flex : DisplayStyle.None;
                if (!shown) continue;
                var r = ToPanel(RectTransform.On(face.GameObject).ScreenRect, scale, screenHeight);
                v.Box.Style.Left = r.XMin;
                v.Box.Style.Top = r.YMin;
                v.Box.Style.Width = r.Width;
                v.Box.Style.Height = r.Height;
                // Carries the wheel's hover and click tweens over to the drawn icon.
                float s = face.Transform.LocalScale.X;
                v.Box.Style.Scale = new Vector2(s, s);
            }
        // Each face seen has an entry in icons by now, so equal counts mean that none is left
        // over.
        if (seen.Count == icons.Count) return;
        // Copied to a list first, because entries are removed from the dictionary inside the loop.
        // This clears the old icons after the wheel's Setup has rebuilt its decorations.
        foreach (var gone in icons.Keys.Where(f => !seen.Contains(f)).ToList())
        {
            icons[gone].Box.RemoveFromHierarchy();
            icons.Remove(gone);
        }
    }

    IconView MakeIcon(EmoteIconFace face, int index)
    {
        var box = new VisualElement { Name = "Icon " + face.label, PickingMode = PickingMode.Ignore };
        box.AddToClassList("ew-icon");
        box.Style.BackgroundImage = Background.FromSprite(face.sprite);
        var text = new Label(face.label) { PickingMode = PickingMode.Ignore };
        text.AddToClassList("ew-label");
        var key = new Label(index < 3 ? (index + 1).ToString() : "") { PickingMode = PickingMode.Ignore };
        key.AddToClassList("ew-key");
        // Only the first three segments have a key: index 0 shows "1", index 2 shows "3", and from
        // index 3 on the key label is hidden.
        if (index >= 3) key.Style.Display = DisplayStyle.None;
        box.Add(text);
        box.Add(key);
        layer!.Add(box);
        return new IconView { Face = face, Box = box, Text = text, Key = key };
    }

    Texture2D RingTexture(int segments, int hovered)
    {
        if (!rings.TryGetValue((segments, hovered), out var t)) rings[(segments, hovered)] = t = EmoteIcons.Ring(segments, hovered);
        return t;
    }
}
