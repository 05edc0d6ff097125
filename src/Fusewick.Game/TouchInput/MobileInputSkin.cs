/*
 * Mirrors the labelled canvas objects as styled boxes in a UI document. Awake makes sure there is
 * a document with a template. LateUpdate builds one box per label whenever the document has a new
 * root element, then syncs visibility, placement, texts and state classes from the canvas objects.
 * Data flows one way, from canvas to document, and each face remembers the last values written so
 * that unchanged ones are not written again.
 */
using Fusewick;
using Fusewick.Engine;
using Fusewick.Engine.Canvas;
using Fusewick.Engine.UI;
using UiButton = Fusewick.Engine.Canvas.Selectable;

/// <summary>
/// Draws the overlay: every <see cref="MobileInputLabel"/> gets a box with its text in the overlay's
/// UI document, kept over its canvas rectangle, shown while its object is active, greyed while its
/// button can't be pressed. The canvas graphics stay invisible and only take the touches, so the
/// overlay gets the document's fonts (Chinese included) and styles.
/// </summary>
[ExecutionOrder(1000)]
public sealed class MobileInputSkin : Behaviour
{
    public const string MarkupPath = "UI/MobileInputCanvas";

    sealed class Face
    {
        public required MobileInputLabel Label;
        public required VisualElement Box;
        public required Label Text;
        public required Label Hint;
        public UiButton? Button;
        /// <summary>
        /// NaN makes this differ from any real rectangle, so the first Sync of a visible face
        /// writes its placement.
        /// </summary>
        public Rect LastRect = new(float.NaN, 0, 0, 0);
        public bool LastVisible = true;
        /// <summary>
        /// Differs from an empty string, so the first Sync handles empty texts too. That matters
        /// for the hint, whose empty line is hidden at that point.
        /// </summary>
        public string LastText = "\0", LastHint = "\0";
    }

    readonly List<Face> faces = new();
    UIDocument? document;
    /// <summary>
    /// The root element the faces belong to. When the document presents another one, LateUpdate
    /// rebuilds them, since the old boxes hang under the old root.
    /// </summary>
    VisualElement? builtFor;
    VisualElement? layer;
    bool concealedShown;

    public UIDocument? Document => document;

    /// <summary>Draws nothing while set (the overlay keeps taking touches): the Mute player reads the zoomed manual.</summary>
    public bool Concealed { get; set; }

    protected override void Awake()
    {
        document = GameObject.GetComponent<UIDocument>() ?? GameObject.AddComponent<UIDocument>();
        // A template already set on the document is kept. The fallback markup contains an
        // "Overlay" element, so Build finds its layer there as well.
        if (document.SourceTemplate is null)
        {
            var markup = Resources.Load<UiTemplate>(MarkupPath);
            if (markup is null) Log.Warning("[MobileInputSkin] " + MarkupPath + " is missing; the overlay is drawn unstyled.");
            document.SourceTemplate = markup ?? UiTemplate.Parse("<ui:Vellum><ui:VisualElement name=\"Overlay\" /></ui:Vellum>", MarkupPath);
        }
    }

    protected override void LateUpdate()
    {
        var root = document?.RootVisualElement;
        if (root is null) return;
        if (!ReferenceEquals(builtFor, root)) Build(root);
        Sync();
    }

    void Build(VisualElement root)
    {
        builtFor = root;
        faces.Clear();
        // The root, the layer and the boxes all ignore picking, so the document does not take
        // touches meant for the canvas below.
        root.PickingMode = PickingMode.Ignore;
        layer = root.Q("Overlay") ?? root;
        // A new layer starts out displayed. Resetting the flag makes the next Sync hide it again
        // if Concealed is still set.
        concealedShown = false;
        layer.PickingMode = PickingMode.Ignore;
        // Inactive objects are included because the list is made once per root; a panel hidden now
        // must have its boxes ready when its role comes up.
        foreach (var label in GameObject.GetComponentsInChildren<MobileInputLabel>(true))
        {
            var box = new VisualElement { Name = label.GameObject.Name, PickingMode = PickingMode.Ignore };
            box.AddToClassList("mi-face");
            foreach (var cls in label.styleClass.Split(' ', StringSplitOptions.RemoveEmptyEntries)) box.AddToClassList(cls);
            box.Style.Position = Position.Absolute;
            var text = new Label("") { PickingMode = PickingMode.Ignore };
            text.AddToClassList("mi-text");
            var hint = new Label("") { PickingMode = PickingMode.Ignore };
            hint.AddToClassList("mi-hint");
            box.Add(text);
            box.Add(hint);
            layer.Add(box);
            faces.Add(new Face { Label = label, Box = box, Text = text, Hint = hint, Button = label.GetComponent<UiButton>() });
        }
        Fusewick.UI.UiLocaleTypography.RefreshDocument(document);
    }

    void Sync()
    {
        if (Concealed != concealedShown && layer is not null)
        {
            layer.Style.Display = Concealed ? DisplayStyle.None : DisplayStyle.Flex;
            concealedShown = Concealed;
        }
        float screenHeight = CanvasSystem.Current?.ScreenSize.Y ?? CanvasSystem.DefaultScreenSize.Y;
        float scale = document!.ScaleFactor;
        // Guards the divisions below against a zero or negative scale.
        if (scale <= 0f) scale = 1f;
        string current = RoleName(SinglePlayerMode.GetCurrentRole());
        foreach (var f in faces)
        {
            bool visible = f.Label != null && f.Label.IsActiveAndEnabled;
            if (visible != f.LastVisible)
            {
                f.Box.Style.Display = visible ? DisplayStyle.Flex : DisplayStyle.None;
                f.LastVisible = visible;
            }
            // A hidden face is not updated. Its remembered values stay as they were, so any
            // differences are written once it is visible again.
            if (!visible) continue;
            var r = RectTransform.On(f.Label!.GameObject).ScreenRect;
            // Canvas rectangles measure Y upwards from the bottom in pixels, the document
            // downwards from the top in scaled units. With a screen height of 1080, a scale of 1.5
            // and YMax at 930, the top is (1080 - 930) / 1.5 = 100.
            var place = new Rect(r.XMin / scale, (screenHeight - r.YMax) / scale, r.Width / scale, r.Height / scale);
            if (place != f.LastRect)
            {
                f.Box.Style.Left = place.XMin;
                f.Box.Style.Top = place.YMin;
                f.Box.Style.Width = place.Width;
                f.Box.Style.Height = place.Height;
                f.LastRect = place;
            }
            if (f.Label.text != f.LastText) f.Text.Text = f.LastText = f.Label.text;
            if (f.Label.hint != f.LastHint)
            {
                f.Hint.Text = f.LastHint = f.Label.hint;
                f.Hint.Style.Display = f.LastHint.Length > 0 ? DisplayStyle.Flex : DisplayStyle.None;
            }
            bool disabled = f.Button != null && !f.Button.IsInteractable();
            f.Box.EnableInClassList("mi-disabled", disabled);
            f.Box.EnableInClassList("mi-pressed", f.Button != null && f.Button.IsPressed);
            // Marks the role button whose object name equals the current role's name, so those
            // objects must keep the names of the PlayerRole values.
            f.Box.EnableInClassList("mi-current", f.Box.ClassListContains("mi-role") && f.Label.GameObject.Name == current);
        }
    }

    // The role's name as the overlay's objects are named, without formatting the enum each frame.
    static string RoleName(PlayerRole role) => role switch
    {
        PlayerRole.Mute => nameof(PlayerRole.Mute),
        PlayerRole.Deaf => nameof(PlayerRole.Deaf),
        PlayerRole.Blind => nameof(PlayerRole.Blind),
        _ => role.ToString(),
    };

    /// <summary>The drawn box of an overlay object, for tests and tools.</summary>
    public VisualElement? FaceOf(GameObject go) => faces.FirstOrDefault(f => f.Label != null && f.Label.GameObject == go)?.Box;
}
