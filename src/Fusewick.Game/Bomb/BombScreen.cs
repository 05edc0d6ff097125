/*
 * Renders the timer, the mistake marks and a red overlay through a UI document into a private
 * texture, and puts that texture on the lid's mesh. Awake builds the output first, then finds the
 * elements (Bind) and styles them (Restyle); a short routine repeats the last two over the first
 * frames. The update methods store the latest values before touching any label, so Bind can refill
 * a rebuilt tree. FlashDamage runs a timed blink that also switches a rendering layer on the mesh.
 * The texture, cloned panel settings and material are created here and destroyed in OnDestroy.
 */
using System.Collections;
using System.Numerics;
using System.Text;
using Fusewick.Engine;
using Fusewick.Engine.UI;
using Fusewick.UI;

namespace Fusewick;

/// <summary>
/// The little screen on the bomb's lid: the countdown as minutes and seconds, one mark per allowed
/// mistake, and a red blink on every mistake. Its UI document is drawn into a texture of its own,
/// which the lid's screen mesh shows. It keeps no game state; the bomb tells it what to show.
/// </summary>
public sealed class BombScreen : Behaviour
{
    public const int ScreenTextureWidth = 512;
    public const int ScreenTextureHeight = 256;
    /// <summary>
    /// The preferred material slot on the mesh; SetupOutput falls back to the last slot when there
    /// are fewer.
    /// </summary>
    public const int ScreenMaterialIndex = 2;
    public const string ScreenShaderName = "Fusewick/Bomb Screen";
    public static readonly Vector4 ScreenMeshUvRect = new(0.4050293f, 0.512207f, 0.1901856f, 0.225586f);
    public static readonly Vector4 ScreenObjectRect = new(-0.2952093f, 0.6326491f, 0.6047421f, 0.4223849f);
    public const string MistakeColorFull = "#F10026";
    /// <summary>
    /// The same red as the full mark with an alpha byte added: hex 40 is 64 of 255, about a quarter
    /// opaque.
    /// </summary>
    public const string MistakeColorDim = "#F1002640";

    UIDocument? document;
    Label? TimerLabel;
    Label? MistakesLabel;
    VisualElement? FlashContainer;
    Routine? flashRoutine;
    RenderTexture? screenTexture;
    PanelSettings? runtimePanelSettings;
    Material? runtimeScreenMaterial;
    /// <summary>
    /// The three last values outlive any label, so text can be restored after the tree is replaced.
    /// The initial 90 shows as 01:30.
    /// </summary>
    int lastTimer = 90;
    int lastTotalMistakes;
    int lastMistakesMade;

    /// <summary>What the timer line shows now.</summary>
    public string TimerText { get; private set; } = FormatTimer(90);
    /// <summary>The mistake marks as rich text.</summary>
    public string MistakesText { get; private set; } = "";
    /// <summary>True while the red overlay is shown.</summary>
    public bool FlashVisible { get; private set; }
    /// <summary>
    /// Stays null when the lid's mesh isn't found; the blink then skips the layer change and only
    /// drives the overlay.
    /// </summary>
    MeshRenderer? screenRenderer;
    public const int MistakeMarkSize = 96;
    public const int TimerSize = 162;
    /// <summary>Round every mark, dim or not: the dim ones keep their faint colour and are still counted at a glance.</summary>
    public static readonly Color MistakeOutline = new(0.3f, 0f, 0.02f, 1f);

    public int LastTimer => lastTimer;
    public int LastTotalMistakes => lastTotalMistakes;
    public int LastMistakesMade => lastMistakesMade;
    public RenderTexture? ScreenTexture => screenTexture;
    public Material? ScreenMaterial => runtimeScreenMaterial;

    protected override void Awake()
    {
        document = GetComponent<UIDocument>();
        if (document is null) return;
        // Off while the output is set up, so the document is enabled again with its panel settings
        // already aimed at the texture.
        document.Enabled = false;
        SetupOutput();
        document.Enabled = true;
        // Must come before Restyle, which styles the labels and overlay that Bind finds.
        Bind();
        Fusewick.UI.UiLocaleTypography.RefreshDocument(document);
        Restyle();
    }

    protected override void Start()
    {
        if (document is not null) StartRoutine(RefreshAfterStart());
    }

    // A document may build or replace its tree after creation; bind and style again for a few frames.
    IEnumerator RefreshAfterStart()
    {
        // Eight passes, one per frame. Each looks the elements up again, so a label replaced in
        // between gets the current text and style.
        for (int i = 0; i < 8; i++)
        {
            Bind();
            Restyle();
            document?.RootVisualElement?.MarkDirtyRepaint();
            yield return null;
        }
    }

    void SetupOutput()
    {
        screenTexture = new RenderTexture(ScreenTextureWidth, ScreenTextureHeight, 0, RenderTextureFormat.Default, "Bomb Screen UI")
        {
            WrapMode = TextureWrapMode.Clamp,
            FilterMode = FilterMode.Bilinear,
        };
        var source = document!.PanelSettings ?? new PanelSettings();
        // A clone, because the source settings may be shared: setting the target texture on them
        // would send other documents to the bomb's screen too.
        runtimePanelSettings = source.Clone("Bomb Screen Panel Settings");
        runtimePanelSettings.TargetTexture = screenTexture;
        // Constant pixel size at scale 1 makes one UI pixel one texture pixel, so the font sizes
        // here are measured against the 256-pixel height.
        runtimePanelSettings.ScaleMode = PanelScaleMode.ConstantPixelSize;
        runtimePanelSettings.Scale = 1f;
        runtimePanelSettings.ClearTarget = true;
        document.PanelSettings = runtimePanelSettings;

        // The path starts at this object's parent, so renaming or moving those nodes in the bomb's
        // hierarchy breaks the lookup.
        var screenTransform = Transform.Parent?.Find("Case/Up Cover/Screen");
        var renderer = screenTransform?.GameObject.GetComponent<MeshRenderer>();
        if (renderer is null)
        {
            Log.Warning("[BombScreen] Could not find Case/Up Cover/Screen renderer for bomb screen output.");
            return;
        }
        renderer.GameObject.SetActive(true);
        // The bit is added to the mask, which keeps the layers the mesh already has.
        renderer.RenderingLayerMask |= RenderingLayers.Detail;
        // Stored before the material is made, so the white blink still works when no shader is
        // found.
        screenRenderer = renderer;
        runtimeScreenMaterial = CreateMaterial(screenTexture);
        if (runtimeScreenMaterial is null) return;
        var materials = renderer.SharedMaterials;
        if (materials.Length > 0)
        {
            // With four materials slot 2 is replaced; with two, the last one, slot 1. The changed
            // array is then assigned back to the renderer.
            materials[Math.Min(materials.Length - 1, ScreenMaterialIndex)] = runtimeScreenMaterial;
            renderer.SharedMaterials = materials;
        }
        else renderer.SharedMaterial = runtimeScreenMaterial;
    }

    static Material? CreateMaterial(Texture texture)
    {
        // The screen shader is optional: without it the plain unlit one shows the texture.
        var shader = ShaderLibrary.Current.Find(ScreenShaderName) ?? ShaderLibrary.Current.Find(Shader.UnlitName);
        if (shader is null)
        {
            Log.Warning("[BombScreen] Could not find an unlit shader for bomb screen output.");
            return null;
        }
        var material = new Material(shader) { Name = "Bomb Screen UI Material", MainTexture = texture };
        // Each property is set only where the shader has it, since the screen shader and the unlit
        // fallback may differ. The texture goes in under several names, so it is shown whichever
        // one the shader reads.
        if (material.HasProperty(ShaderNames.BaseMap)) material.SetTexture(ShaderNames.BaseMap, texture);
        if (material.HasProperty(GameShaderNames.ScreenUvRect)) material.SetVector(GameShaderNames.ScreenUvRect, ScreenMeshUvRect);
        if (material.HasProperty(GameShaderNames.ScreenObjectRect)) material.SetVector(GameShaderNames.ScreenObjectRect, ScreenObjectRect);
        if (material.HasProperty(GameShaderNames.ScreenUseObjectSpace)) material.SetFloat(GameShaderNames.ScreenUseObjectSpace, 1);
        if (material.HasProperty(GameShaderNames.ScreenSwapAxes)) material.SetFloat(GameShaderNames.ScreenSwapAxes, 1);
        if (material.HasProperty(GameShaderNames.ScreenFlipX)) material.SetFloat(GameShaderNames.ScreenFlipX, 1);
        if (material.HasProperty(GameShaderNames.ScreenFlipY)) material.SetFloat(GameShaderNames.ScreenFlipY, 0);
        if (material.HasProperty(ShaderNames.MainTex)) material.SetTexture(ShaderNames.MainTex, texture);
        if (material.HasProperty(ShaderNames.BaseColor)) material.SetColor(ShaderNames.BaseColor, Color.White);
        return material;
    }

    void Bind()
    {
        var root = document?.RootVisualElement;
        // The tree may not exist yet. The fields then keep what they had, and a later pass tries
        // again.
        if (root is null) return;
        TimerLabel = root.Q<Label>("Timer");
        MistakesLabel = root.Q<Label>("Mistakes");
        // The marks are coloured by tags inside the text, which would show as plain characters
        // without rich text.
        if (MistakesLabel is not null) MistakesLabel.EnableRichText = true;
        FlashContainer = root.Q("Flash");
        // New labels start with the document's own text, so the last known values are pushed into
        // them at once.
        UpdateTimerLabel(lastTimer);
        UpdateHealthBar(lastTotalMistakes, lastMistakesMade);
        // Reapplies the current blink state, so a rebuilt overlay neither appears by mistake nor
        // misses a blink in progress.
        SetFlash(FlashVisible);
    }

    void Restyle()
    {
        var root = document?.RootVisualElement;
        if (root is null) return;
        root.Style.BackgroundColor = Color.Clear;
        root.Style.Overflow = Overflow.Hidden;
        root.Style.FlexGrow = 1f;
        for (int i = 0; i < root.ChildCount; i++) root[i].PickingMode = PickingMode.Ignore;

        if (root.Q("Container") is { } container)
        {
            Box(container, 0, 0, 100, 100);
            container.Style.BackgroundColor = new Color(0.18f, 0.86f, 0.2f, 1f);
            container.Style.Overflow = Overflow.Hidden;
        }
        if (TimerLabel is not null)
        {
            // Read from the Deaf player's seat across the van: as large as the screen holds.
            Box(TimerLabel, 1, -4, 98, 64);
            // The box takes 64 percent of 256 pixels, about 164, which just holds the 162-pixel
            // type. Enlarge one and the other must follow.
            UiStyle.StyleText(TimerLabel, TimerSize, new Color(0f, 0f, 0f, 1f));
        }
        if (MistakesLabel is not null)
        {
            // The marks are read from the Deaf player's seat: as tall as the timer's digits, not a footnote under them.
            Box(MistakesLabel, 2, 58, 96, 42);
            // The box is 42 percent of the height, about 107 pixels for 96-pixel type, and ends
            // exactly at the bottom edge (58 + 42).
            UiStyle.StyleText(MistakesLabel, MistakeMarkSize, new Color(0.95f, 0f, 0.03f, 1f));
            MistakesLabel.Style.TextOutlineWidth = 4f;
            MistakesLabel.Style.TextOutlineColor = MistakeOutline;
        }
        if (FlashContainer is not null)
        {
            Box(FlashContainer, 0, 0, 100, 100);
            FlashContainer.Style.BackgroundColor = new Color(1f, 0f, 0f, 0.72f);
            FlashContainer.PickingMode = PickingMode.Ignore;
            // Box has just made the overlay visible; without this line every restyle would leave
            // the screen red.
            SetFlash(FlashVisible);
        }
    }

    static void Box(VisualElement e, float left, float top, float width, float height)
    {
        UiStyle.SetAbsolutePercent(e, left, top, width, height);
        UiStyle.SetDisplayed(e, true);
    }

    public void UpdateTimerLabel(int timer)
    {
        lastTimer = timer;
        // Fills the table before FormatTimer looks into it, so the same second shown again reuses
        // its string.
        PrepareTimerTexts(timer);
        TimerText = FormatTimer(timer);
        if (TimerLabel is null) return;
        TimerLabel.Text = TimerText;
        TimerLabel.MarkDirtyRepaint();
    }

    public void UpdateHealthBar(int totalMistakes, int mistakesMade)
    {
        lastTotalMistakes = totalMistakes;
        lastMistakesMade = mistakesMade;
        MistakesText = FormatMistakes(totalMistakes, mistakesMade);
        if (MistakesLabel is null) return;
        MistakesLabel.Text = MistakesText;
        MistakesLabel.MarkDirtyRepaint();
    }

    public void FlashDamage()
    {
        // Without an overlay element no blink starts at all, the white one on the mesh included.
        if (FlashContainer is null) return;
        // A mistake during a blink restarts it, giving three full flashes again rather than two
        // routines fighting over the overlay.
        if (flashRoutine is not null) StopRoutine(flashRoutine);
        flashRoutine = StartRoutine(Flash());
    }

    public void ClearDamageFlash()
    {
        if (flashRoutine is not null) StopRoutine(flashRoutine);
        flashRoutine = null;
        // A routine stopped in mid-flash leaves the overlay on, so it is switched off explicitly.
        SetFlash(false);
    }

    IEnumerator Flash()
    {
        // Three flashes of 0.3 s with two gaps of 0.15 s, 1.2 s in all; no gap follows the last
        // one.
        for (int k = 0; k < 3; k++)
        {
            SetFlash(true);
            yield return new WaitForSeconds(0.3f);
            SetFlash(false);
            if (k < 2) yield return new WaitForSeconds(0.15f);
        }
        // Drops the handle of the finished routine, so a later call doesn't try to stop it.
        flashRoutine = null;
    }

    void SetFlash(bool visible)
    {
        // Recorded before the null checks, so Bind can apply the state to an overlay found later.
        FlashVisible = visible;
        // The Blind view shows the screen's colours to nobody; it blinks white there instead, through the white overlay.
        if (screenRenderer != null)
        {
            // Only the overlay bit is set or cleared; the other layers of the mesh keep their
            // state.
            if (visible) screenRenderer.RenderingLayerMask |= RenderingLayers.WhiteOverlay;
            else screenRenderer.RenderingLayerMask &= ~RenderingLayers.WhiteOverlay;
        }
        if (FlashContainer is null) return;
        UiStyle.SetDisplayed(FlashContainer, visible);
        FlashContainer.MarkDirtyRepaint();
        document?.RootVisualElement?.MarkDirtyRepaint();
    }

    protected override void OnDestroy()
    {
        // Runs first, while the renderer may still need its overlay bit cleared. The destroyed
        // objects below are the ones made in SetupOutput; the source panel settings are not
        // touched.
        ClearDamageFlash();
        if (screenTexture is not null) Destroy(screenTexture);
        if (runtimePanelSettings is not null) Destroy(runtimePanelSettings);
        if (runtimeScreenMaterial is not null) Destroy(runtimeScreenMaterial);
    }

    /// <summary>Minutes are never capped: 6000 s shows 100:00.</summary>
    public static string FormatTimer(int timer)
    {
        var texts = timerTexts;
        // The unsigned cast covers both ends in one test: -1 becomes 4294967295, fails it, and is
        // formatted directly instead of indexing the table.
        return (uint)timer < (uint)texts.Length ? texts[timer] : MakeTimerText(timer);
    }

    // Every clock text from 00:00 up to the longest countdown shown so far, made when it is first
    // shown, so a ticking clock makes no string. Longer than ten hours is made a tick at a time.
    [ProcessWide("texts that depend on the time alone")]
    static string[] timerTexts = [];
    /// <summary>
    /// Ten hours are 36,000 seconds, and the extra one makes room for index 0, so 600:00 is the
    /// longest text kept.
    /// </summary>
    const int MostTimerTexts = 36_001;

    static void PrepareTimerTexts(int timer)
    {
        var texts = timerTexts;
        // Nothing to do when the text exists or the time is too long to keep. A countdown fills
        // the table on its first, highest value, and the ticks below it are plain lookups.
        if (timer < texts.Length || timer >= MostTimerTexts) return;
        var more = new string[timer + 1];
        texts.CopyTo(more, 0);
        // Only the missing texts are made: a table of 91 entries asked for 300 grows to 301,
        // copies 0 to 90 and makes 91 to 300. The finished array is published last, so readers
        // never meet an empty entry.
        for (int i = texts.Length; i <= timer; i++) more[i] = MakeTimerText(i);
        timerTexts = more;
    }

    static string MakeTimerText(int timer)
    {
        int minutes = timer / 60, seconds = timer % 60;
        // Below 600 seconds the minutes have one digit and get a leading zero: 599 gives 09:59,
        // and 600 gives 10:00.
        var m = timer < 600 ? "0" + minutes : minutes.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var s = seconds <= 9 ? "0" + seconds : seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return m + ":" + s;
    }

    public static string FormatMistakes(int totalMistakes, int mistakesMade)
    {
        if (totalMistakes <= 0) return "";
        var sb = new StringBuilder();
        // One X per allowed mistake, the made ones first: a total of 3 with 1 made gives one full
        // mark and two dim ones. More mistakes than the total light every mark but add none.
        for (int i = 0; i < totalMistakes; i++)
            sb.Append("<color=").Append(i < mistakesMade ? MistakeColorFull : MistakeColorDim).Append(">X</color>");
        return sb.ToString();
    }
}
