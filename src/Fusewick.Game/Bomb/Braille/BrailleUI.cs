/*
 * Shows one braille digit as large text beside the Blind player's hand, and keeps it there while
 * it is visible. Awake publishes the instance and hides the document, and Start finds the
 * elements, styles them and leaves the popup hidden. ShowMessage and HideMessage then switch it,
 * with one flag deciding whether LateUpdate moves it each frame. The position comes from the
 * anchor set by AttachToPlayer, or else from the mouse, and both pass through the same
 * screen-to-panel conversion.
 */
using System.Numerics;
using Fusewick.Engine;
using Fusewick.Engine.UI;

/// <summary>
/// The braille popup of the mission scene: the hovered braille part's digit as large text, its
/// lower-left corner 10 pixels right of and 34 pixels above the Blind player's pointing hand (or
/// the mouse pointer when the hand is behind the camera or missing).
/// </summary>
[ExecutionOrder(10000)]
public sealed class BrailleUI : Behaviour
{
    public const string TemplatePath = "UI/BraillePopup";
    public const float OffsetX = 10f;
    public const float OffsetY = 34f;
    public static readonly Color MessageColor = new(0.35f, 0.23f, 1f, 1f);
    /// <summary>
    /// The digit's rim: the violet stands at 3.5:1 at best on the dark of the Blind view, and at 6:1
    /// on white, so a white rim lets it read on the dark plates and the light outlines alike.
    /// </summary>
    public static readonly Color MessageOutlineColor = Color.White;
    public const float MessageOutlineWidth = 3f;

    public static BrailleUI? Instance;

    UIDocument? document;
    VisualElement? containerElement;
    Label? messageElement;
    bool isBrailleMessageVisible;
    Transform? anchorTransform;
    Camera? anchorCamera;

    internal static void ResetStatics() => Instance = null;

    public bool IsVisible => isBrailleMessageVisible;
    public string Message => messageElement?.Text ?? "";
    public VisualElement? Container => containerElement;
    public Transform? Anchor => anchorTransform;

    protected override void Awake()
    {
        Instance = this;
        document = GetComponent<UIDocument>();
        // Hidden already here, so the template's own content does not show before Start has styled
        // it.
        if (document?.RootVisualElement is { } root) root.Style.Display = DisplayStyle.None;
    }

    protected override void Start()
    {
        document ??= GetComponent<UIDocument>();
        var root = document?.RootVisualElement;
        containerElement = root?.Q("Container");
        messageElement = root?.Q<Label>("Message");
        Fusewick.UI.UiLocaleTypography.RefreshDocument(document);
        if (containerElement is not null)
        {
            var s = containerElement.Style;
            s.Position = Position.Absolute;
            s.BackgroundColor = new Color(0, 0, 0, 0);
            s.PaddingLeft = 0; s.PaddingRight = 0; s.PaddingTop = 0; s.PaddingBottom = 0;
            // Neither the container nor the label may take the pointer, as the popup floats close
            // to it and would otherwise catch its events.
            containerElement.PickingMode = PickingMode.Ignore;
        }
        if (messageElement is not null)
        {
            messageElement.Text = "";
            messageElement.PickingMode = PickingMode.Ignore;
            var s = messageElement.Style;
            s.FontSize = 42;
            s.FontStyle = FontStyle.Bold;
            s.TextAlign = TextAnchor.MiddleCenter;
            s.Color = MessageColor;
            s.TextOutlineColor = MessageOutlineColor;
            s.TextOutlineWidth = MessageOutlineWidth;
            s.MarginLeft = 0; s.MarginRight = 0; s.MarginTop = 0; s.MarginBottom = 0;
            s.PaddingLeft = 0; s.PaddingRight = 0; s.PaddingTop = 0; s.PaddingBottom = 0;
        }
        // Start ends hidden, so a message shown before it ran is cleared and must be shown again.
        HideMessage();
    }

    protected override void OnDestroy()
    {
        // Only the current holder clears the reference; if a newer popup has replaced this one in
        // Awake, its registration survives.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>
    /// Turns on root and container alike, since HideMessage sets both to None and a hidden parent
    /// would keep the text off screen. Placing at once spares the popup a frame at its old
    /// position.
    /// </summary>
    public void ShowMessage(string msg)
    {
        isBrailleMessageVisible = true;
        if (document?.RootVisualElement is { } root) root.Style.Display = DisplayStyle.Flex;
        if (containerElement is not null) containerElement.Style.Display = DisplayStyle.Flex;
        if (messageElement is not null) messageElement.Text = msg;
        if (containerElement is not null) containerElement.Style.Visibility = Visibility.Visible;
        Place();
    }

    public void HideMessage()
    {
        isBrailleMessageVisible = false;
        if (messageElement is not null) messageElement.Text = "";
        if (containerElement is not null)
        {
            containerElement.Style.Visibility = Visibility.Hidden;
            containerElement.Style.Display = DisplayStyle.None;
        }
        if (document?.RootVisualElement is { } root) root.Style.Display = DisplayStyle.None;
    }

    protected override void LateUpdate()
    {
        if (isBrailleMessageVisible) Place();
    }

    /// <summary>
    /// With neither a hand nor a mouse position the last placement stays.
    /// </summary>
    void Place()
    {
        if (containerElement is null) return;
        var point = AnchorPanelPosition() ?? PointerPanelPosition();
        if (point is null) return;
        var root = document?.RootVisualElement;
        float height = root?.Layout.Height ?? 0f;
        // Layout may hold no usable height yet; the negated comparison also catches NaN, which
        // fails every ordering test.
        if (!(height > 0f) || !float.IsFinite(height)) height = root?.ResolvedStyle.Height ?? 0f;
        containerElement.Style.Left = point.Value.X + OffsetX;
        // Bottom is measured upwards from the root's lower edge, while the point's Y runs
        // downwards. With a height of 1080 and Y at 400, the point is 680 above the edge and
        // Bottom becomes 714, 34 higher.
        containerElement.Style.Bottom = height - point.Value.Y + OffsetY;
        // Top and Right are released so that Left and Bottom alone fix the corner, and longer text
        // grows right and up.
        containerElement.Style.Top = StyleKeyword.Auto;
        containerElement.Style.Right = StyleKeyword.Auto;
    }

    Vector2? AnchorPanelPosition()
    {
        if (anchorTransform == null) return null;
        var camera = anchorCamera != null ? anchorCamera : Camera.Main;
        if (camera == null) return null;
        var screen = camera.WorldToScreenPoint(anchorTransform.Position);
        // A point behind the camera still projects to screen coordinates, so depth must be checked
        // before X and Y are used.
        if (screen.Z <= 0f) return null;
        return ScreenToPanel(new Vector2(screen.X, screen.Y));
    }

    Vector2? PointerPanelPosition()
    {
        var mouse = Mouse.Current;
        return mouse is null ? null : ScreenToPanel(mouse.Position);
    }

    Vector2? ScreenToPanel(Vector2 screen)
    {
        if (containerElement?.Panel is null || document is null) return null;
        // Flips Y from a bottom origin to a top origin before the panel conversion: at a screen
        // height of 1080, Y 300 becomes 780.
        return document.OutputToPanel(new Vector2(screen.X, Screen.Height - screen.Y));
    }

    public void AttachToPlayer(Transform playerRoot)
    {
        Transform.SetParent(playerRoot, false);
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalScale = Vector3.One;
    }

    /// <summary>
    /// A null anchor makes the popup follow the mouse, and a null camera means Camera.Main. The
    /// shorter overload leaves both as they were.
    /// </summary>
    public void AttachToPlayer(Transform playerRoot, Transform? anchor, Camera? camera)
    {
        AttachToPlayer(playerRoot);
        anchorTransform = anchor;
        anchorCamera = camera;
    }
}
