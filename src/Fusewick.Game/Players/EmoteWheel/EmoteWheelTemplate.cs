/*
 * Builds the emote wheel as a closed scene object and registers the resources it is made from.
 * Register has to run before BuildSceneObject, which loads the decoration template and the default
 * profile by the paths registered here. The canvas and the document share one reference resolution
 * and one match value, so both scale alike and EmotesWheelSkin can lay its elements over the
 * canvas rectangles. The wheel component only receives its references here; input and decorations
 * follow when EmotesWheel.Setup is called.
 */
using System.Numerics;
using Fusewick.Engine;
using Fusewick.Engine.Canvas;
using Fusewick.Engine.UI;
using EngineCanvas = Fusewick.Engine.Canvas.Canvas;
using Image = Fusewick.Engine.Canvas.Image;

namespace Fusewick;

/// <summary>The mission scene's emote wheel: a canvas for its geometry and a UI document that draws it.</summary>
public static class EmoteWheelTemplate
{
    public const string ObjectName = "Emotes Wheel";
    public const string DecorationPath = "prefabs/EmoteDecoration";
    public const string ShaderName = "Fusewick/Emote Wheel";
    public const float DocumentSortingOrder = 60f;
    static readonly Vector2 Reference = new(1920f, 1080f);

    public static void Register(ResourceRegistry resources)
    {
        resources.Register(DecorationPath, BuildDecoration);
        EmotesProfiles.Register(resources);
    }

    /// <summary>
    /// The root is a zero-sized point at the centre of its parent, and the icon is its first child:
    /// EmotesWheelSkin finds the face through GetChild(0), so a child put before it would leave the
    /// icon undrawn.
    /// </summary>
    static GameObject BuildDecoration()
    {
        var root = GameObject.CreateTemplate("Emote Decoration");
        var rect = RectTransform.On(root);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = Vector2.Zero;
        var icon = new GameObject("Icon", root.Transform);
        RectTransform.On(icon);
        icon.AddComponent<Image>().RaycastTarget = false;
        icon.AddComponent<EmoteIconFace>();
        return root;
    }

    // Asked of the library directly: the first call registers it, which is no reason to warn.
    static Shader WheelShader() => ShaderLibrary.Current.Find(ShaderName) ?? Shader.Register(new Shader(ShaderName, new[]
    {
        ShaderProperty.Color(ShaderNames.Color, new Color(1f, 1f, 1f, 1f)),
        ShaderProperty.Float(GameShaderNames.OuterRadius, EmotesWheel.OuterRadiusNormalized),
        ShaderProperty.Float(GameShaderNames.InnerRadius, EmotesWheel.InnerRadiusNormalized),
        ShaderProperty.Float(GameShaderNames.Segments, 1f),
    }, Shader.OverlayQueue));

    /// <summary>Builds the wheel into the scene being made; it waits closed until the Mute player sets it up.</summary>
    public static GameObject BuildSceneObject()
    {
        var root = new GameObject(ObjectName);
        // Inactive while the parts are added and the wheel's references are filled in; switched on
        // once everything is in place.
        root.SetActive(false);
        RectTransform.On(root);
        root.AddComponent<EngineCanvas>().SortingOrder = 10;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = Fusewick.Engine.Canvas.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = Reference;
        scaler.MatchWidthOrHeight = 0.5f;
        var document = root.AddComponent<UIDocument>();
        document.PanelSettings = new PanelSettings { Name = "Emote Wheel Panel", ScaleMode = PanelScaleMode.ScaleWithScreenSize, ReferenceResolution = Reference, Match = 0.5f };
        document.SortingOrder = DocumentSortingOrder;

        var background = new GameObject("Background", root.Transform);
        var rect = RectTransform.On(background);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        // Zero size is the closed state: the wheel grows this rectangle, and the skin hides its
        // disc while the width is 1 or less.
        rect.SizeDelta = Vector2.Zero;
        // The document draws the ring; the canvas keeps only its rectangle.
        background.AddComponent<Image>().Color = new Color(0.07f, 0.09f, 0.15f, 0f);

        var wheel = root.AddComponent<EmotesWheel>();
        wheel.background = rect;
        wheel.backgroundShader = WheelShader();
        wheel.backgroundDecorPrefab = Resources.Load<GameObject>(DecorationPath);
        wheel.profile = Resources.Load<EmotesProfile>(EmotesProfiles.DefaultPath);
        // Added after the wheel and the document, as the skin's Awake looks both up on this
        // object.
        root.AddComponent<EmotesWheelSkin>();
        root.SetActive(true);
        return root;
    }
}
