/*
 * Runs the emote wheel as a small state machine: closed, open on the categories, or open on one
 * category's emotes. Setup has to be called before the wheel reacts, since it binds the input and
 * builds the decorations. Input handlers then open, click and close the wheel, while Update tracks
 * the hovered segment. Segment numbers are indices into the decorations of the current view, so
 * changing isOnCategories or selectedCategory changes what an index refers to. The segment count
 * is also written to the background material, from which EmotesWheelSkin reads it back to draw the
 * ring.
 */
using System.Collections;
using System.Numerics;
using Fusewick.Engine;
using Fusewick.Engine.Canvas;
using EngineCanvas = Fusewick.Engine.Canvas.Canvas;

namespace Fusewick;

/// <summary>
/// The Mute player's voice: a radial wheel that grows open while E is held, with one ring segment
/// per emote category; choosing a category shows its emotes, choosing an emote closes the wheel
/// and hands the emote to the player's hands. The mouse picks (hover, left click) and so do the
/// keys 1, 2 and 3. While open, and in the frame of a choice, the world takes no interaction.
/// </summary>
public sealed partial class EmotesWheel : Behaviour
{
    /// <summary>
    /// Reserved in decors for the ring of categories itself; the emotes of a category sit under
    /// that category's name.
    /// </summary>
    public const string CategoriesKey = "Categories";
    public const float WheelOpenSize = 800f;
    public const float InnerRadiusNormalized = 0.15f;
    public const float OuterRadiusNormalized = 0.5f;
    public const float IconLayoutPadding = 0.72f;
    public const float IconBaseScale = 1.0f;
    public const float IconHoverScale = 1.1f;
    public const float IconClickPeakScale = 1.18f;
    public const float HoverAnimDuration = 0.12f;
    public const float ClickAnimDuration = 0.08f;
    public const float WheelAnimDuration = 0.2f;
    static readonly Color MissingIconColor = new(1f, 0f, 0f, 1f);

    public EmotesProfile? profile;
    public RectTransform? background;
    public Shader? backgroundShader;
    public GameObject? backgroundDecorPrefab;
    Image? backgroundImage;
    Material? backgroundMaterial;
    /// <summary>
    /// Choosing an emote closes the wheel at once, so active alone would let the same press reach
    /// the world; this flag holds the block until the next frame.
    /// </summary>
    bool _blocksWorldInteractionThisFrame;
    int selectedCategory;
    int hoveredSegment = -1;
    bool isOnCategories = true;
    public InputActions? Actions { get; private set; }
    public event Action<Emote>? OnEmotePerformed;
    public event Action? OnSegmentHovered;
    public event Action? OnSegmentClicked;
    readonly Dictionary<string, List<GameObject>> decors = new();
    /// <summary>
    /// Maps a decoration to the child that hover and click scale; the decoration's own transform is
    /// left alone.
    /// </summary>
    readonly Dictionary<GameObject, Transform> decorIcons = new();
    /// <summary>
    /// The latest scale tween of each decoration, kept so that a new one can stop it instead of
    /// both writing the same scale.
    /// </summary>
    readonly Dictionary<GameObject, Tween> decorScaleMotions = new();
    bool _isSetup;
    Tween? _wheelSizeMotion;
    /// <summary>
    /// Raised by each close. Open remembers the value, and its completion callback does nothing if
    /// the number has moved on since.
    /// </summary>
    int _wheelViewGeneration;
    bool active;
    bool inputBound;

    public bool BlocksWorldInteraction => active || _blocksWorldInteractionThisFrame;
    public bool IsOpen => active;
    public bool IsSetup => _isSetup;
    public bool IsOnCategories => isOnCategories;
    public int SelectedCategory => selectedCategory;
    public int HoveredSegment => hoveredSegment;
    public Material? BackgroundMaterial => backgroundMaterial;
    public IReadOnlyDictionary<string, List<GameObject>> Decorations => decors;
    /// <summary>The lists of <see cref="Decorations"/>, walked each frame without boxing an enumerator.</summary>
    internal Dictionary<string, List<GameObject>>.ValueCollection DecorationLists => decors.Values;

    /// <summary>The key of the view on show: "Categories" or the selected category's name.</summary>
    public string CurrentViewKey => isOnCategories || profile is null || selectedCategory >= profile.categories.Length
        ? CategoriesKey : profile.categories[selectedCategory].name;

    /// <summary>
    /// Empty when nothing is built for the view, so callers check an index against Count before
    /// using it.
    /// </summary>
    public IReadOnlyList<GameObject> CurrentViewDecorations => decors.TryGetValue(CurrentViewKey, out var list) ? list : Array.Empty<GameObject>();

    protected override void Awake() => Actions = new InputActions();

    protected override void OnEnable() => Actions?.Player.Enable();

    protected override void OnDisable() => Actions?.Player.Disable();

    /// <summary>
    /// The handlers are taken off before the actions are disposed, and the material is destroyed
    /// here because Setup created it for this wheel.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_isSetup) UnbindInput();
        DestroyDecorations();
        if (backgroundMaterial != null) Destroy(backgroundMaterial);
        Actions?.Dispose();
    }

    /// <summary>
    /// May be called again: a repeated call first unbinds, closes and clears the old decorations,
    /// then builds anew from the current profile. The material is made on the first call only and
    /// reused afterwards.
    /// </summary>
    public void Setup()
    {
        if (_isSetup)
        {
            UnbindInput();
            CloseImmediately();
            DestroyDecorations();
            // CloseImmediately stops the size tween wherever it is, so a half-open wheel has to be
            // shrunk by hand.
            if (background != null) background.SizeDelta = Vector2.Zero;
        }
        else
        {
            backgroundImage = background != null ? background.GetComponent<Image>() : null;
            if (backgroundImage != null && backgroundShader != null)
            {
                backgroundMaterial = new Material(backgroundShader);
                backgroundMaterial.SetColor(ShaderNames.Color, backgroundImage.Color);
                backgroundImage.Material = backgroundMaterial;
            }
        }
        ApplyWheelShader(CategoryCount);
        BindInput();
        DestroyDecorations();
        BuildDecorations();
        _isSetup = true;
    }

    /// <summary>
    /// Enabling works only while the component itself is active and enabled; otherwise even a true
    /// argument falls through and leaves the Player actions disabled. An open wheel is closed first
    /// when input goes off, which also locks the pointer again.
    /// </summary>
    public void SetInputActive(bool inputActive)
    {
        if (inputActive && IsActiveAndEnabled)
        {
            Actions?.Player.Enable();
            return;
        }
        if (!inputActive && active) Close();
        Actions?.Player.Disable();
    }

    int CategoryCount => profile?.categories.Length ?? 0;

    void BindInput()
    {
        // Guards against binding twice, which would run each handler twice per press. UnbindInput
        // has to mirror this list.
        if (inputBound || Actions is null) return;
        Actions.Player.EmoteWheel.Started += OnWheelStarted;
        Actions.Player.EmoteWheel.Canceled += OnWheelCanceled;
        Actions.Player.Interact.Started += OnInteractStarted;
        Actions.Player.Emote.Started += OnEmoteKey;
        inputBound = true;
    }

    void UnbindInput()
    {
        if (!inputBound || Actions is null) return;
        Actions.Player.EmoteWheel.Started -= OnWheelStarted;
        Actions.Player.EmoteWheel.Canceled -= OnWheelCanceled;
        Actions.Player.Interact.Started -= OnInteractStarted;
        Actions.Player.Emote.Started -= OnEmoteKey;
        inputBound = false;
    }

    void OnWheelStarted(InputActionContext _)
    {
        // Behind an open pause menu the wheel would lock the pointer the menu needs when it closes.
        if (!active && !PauseMenuOpen()) Open();
    }

    /// <summary>
    /// False when there is no active player, no PlayerBase or no HUD. EmotesWheelSkin uses it too,
    /// to hide its hint.
    /// </summary>
    internal static bool PauseMenuOpen()
    {
        var player = SinglePlayerMode.ActivePlayer;
        var hud = player?.GameObject.GetComponent<PlayerBase>()?.Hud;
        return hud != null && hud.isPaused;
    }

    /// <summary>
    /// After an emote has been chosen the wheel is already closed, so letting go of E then does
    /// nothing.
    /// </summary>
    void OnWheelCanceled(InputActionContext _) { if (active) Close(); }

    void OnInteractStarted(InputActionContext _)
    {
        if (!active) return;
        int segment = SegmentUnderPointer();
        if (segment >= 0) Click(segment);
    }

    // Keys 1 to 3 choose the first three segments of the view on show, for players without a free pointer.
    void OnEmoteKey(InputActionContext _)
    {
        if (!active || Keyboard.Current is not { } keyboard) return;
        // If several keys go down in one frame the lowest wins. The check against Count makes key
        // 3 do nothing on a view of two segments.
        int segment = keyboard.WasPressedThisFrame(Key.Digit1) ? 0
            : keyboard.WasPressedThisFrame(Key.Digit2) ? 1
            : keyboard.WasPressedThisFrame(Key.Digit3) ? 2 : -1;
        if (segment >= 0 && segment < CurrentViewDecorations.Count) Click(segment);
    }

    // ---- opening and closing ----

    void Open()
    {
        active = true;
        isOnCategories = true;
        ApplyWheelShader(CategoryCount);
        // Freed so that the mouse can pick a segment; HideCursor leaves the lock state as it is,
        // and Close locks the pointer again.
        Cursor.LockState = CursorLockMode.None;
        CursorWrapper.HideCursor();
        HideAllDecorations();
        if (background != null) background.SizeDelta = Vector2.Zero;
        _wheelSizeMotion?.Kill();
        int generation = _wheelViewGeneration;
        _wheelSizeMotion = TweenSize(new Vector2(WheelOpenSize, WheelOpenSize)).OnComplete(() =>
        {
            // Icons appear only at full size. The view is looked up now, not when opening began,
            // because a key may already have chosen a category while the wheel grew.
            if (generation == _wheelViewGeneration && active) ShowCurrentView();
        });
    }

    void Close()
    {
        _wheelViewGeneration++;
        active = false;
        ClearHover();
        HideAllDecorations();
        CursorWrapper.LockCursor();
        _wheelSizeMotion?.Kill();
        _wheelSizeMotion = TweenSize(Vector2.Zero);
        isOnCategories = true;
    }

    /// <summary>
    /// Ends without a closing tween and without touching the cursor. Resetting hoveredSegment
    /// before ClearHover means no icon tween starts on decorations that Setup destroys next.
    /// </summary>
    void CloseImmediately()
    {
        active = false;
        hoveredSegment = -1;
        _wheelViewGeneration++;
        isOnCategories = true;
        ClearHover();
        _wheelSizeMotion?.Kill();
        _wheelSizeMotion = null;
    }

    Tween TweenSize(Vector2 to)
    {
        var rect = background;
        // Without a background an empty tween of the same length still runs, so the completion
        // callback in Open keeps its timing.
        if (rect == null) return Tween.To(() => 0f, _ => { }, 0f, WheelAnimDuration);
        return Tween.To(() => rect.SizeDelta, v => { if (rect != null) rect.SizeDelta = v; }, to, WheelAnimDuration).SetLink(this);
    }

    void ShowCurrentView()
    {
        var key = CurrentViewKey;
        // The ring gets as many segments as the view has decorations, so the number changes with
        // the category chosen.
        ApplyWheelShader(CurrentViewDecorations.Count);
        foreach (var (k, list) in decors)
            foreach (var d in list)
                if (d != null) d.SetActive(k == key);
        ClearHover();
    }

    void ApplyWheelShader(int segments)
    {
        if (backgroundMaterial == null) return;
        backgroundMaterial.SetFloat(GameShaderNames.OuterRadius, OuterRadiusNormalized);
        backgroundMaterial.SetFloat(GameShaderNames.InnerRadius, InnerRadiusNormalized);
        backgroundMaterial.SetFloat(GameShaderNames.Segments, segments);
    }

    // ---- hover and click ----

    protected override void Update()
    {
        if (!active) return;
        int segment = SegmentUnderPointer();
        if (segment < 0)
        {
            ClearHover();
            return;
        }
        // The event fires on entering a segment, not on each frame over it. Moving from segment 0
        // to 2 eases icon 0 to 1.0 and icon 2 to 1.1 and raises it once.
        if (segment == hoveredSegment) return;
        if (hoveredSegment >= 0) ScaleIcon(hoveredSegment, IconBaseScale, HoverAnimDuration);
        hoveredSegment = segment;
        ScaleIcon(segment, IconHoverScale, HoverAnimDuration);
        OnSegmentHovered?.Invoke();
    }

    void ClearHover()
    {
        if (hoveredSegment >= 0) ScaleIcon(hoveredSegment, IconBaseScale, HoverAnimDuration);
        hoveredSegment = -1;
    }

    /// <summary>
    /// Handles both levels: on the categories it switches to the chosen one's emotes, on the emotes
    /// it closes and reports the choice.
    /// </summary>
    void Click(int segment)
    {
        _blocksWorldInteractionThisFrame = true;
        StartRoutine(ClearBlockNextFrame());
        OnSegmentClicked?.Invoke();
        // Pulsed before the view changes, since the index is looked up in the current view.
        PulseIcon(segment);
        if (isOnCategories)
        {
            selectedCategory = segment;
            isOnCategories = false;
            ShowCurrentView();
            return;
        }
        var category = profile is not null && selectedCategory < profile.categories.Length ? profile.categories[selectedCategory] : null;
        isOnCategories = true;
        Close();
        // Raised after Close, so listeners find the wheel closed and the pointer locked, though
        // BlocksWorldInteraction is still true.
        if (category is not null && segment < category.emotes.Length) OnEmotePerformed?.Invoke(category.emotes[segment]);
    }

    IEnumerator ClearBlockNextFrame()
    {
        yield return null;
        _blocksWorldInteractionThisFrame = false;
    }

    Transform? IconOf(int segment)
    {
        var view = CurrentViewDecorations;
        if (segment < 0 || segment >= view.Count || view[segment] == null) return null;
        return decorIcons.TryGetValue(view[segment], out var icon) ? icon : null;
    }

    /// <summary>
    /// Does nothing for an index outside the current view or a decoration or icon that is gone, so
    /// callers need not check.
    /// </summary>
    void ScaleIcon(int segment, float to, float duration, int loops = 1)
    {
        var view = CurrentViewDecorations;
        if (segment < 0 || segment >= view.Count) return;
        var decor = view[segment];
        var icon = IconOf(segment);
        if (decor == null || icon == null) return;
        StartIconTween(decor, icon, to, duration, loops);
    }

    /// <summary>
    /// Two yoyo loops go up to 1.18 and back to the scale the icon had at the click, 0.08 seconds
    /// each way.
    /// </summary>
    void PulseIcon(int segment) => ScaleIcon(segment, IconClickPeakScale, ClickAnimDuration, loops: 2);

    void StartIconTween(GameObject decor, Transform icon, float to, float duration, int loops)
    {
        // The new tween starts from the scale the stopped one had reached, so a quick change of
        // hover does not make the icon jump.
        if (decorScaleMotions.TryGetValue(decor, out var running)) running.Kill();
        var tween = Tween.To(() => icon.LocalScale.X, s => { if (icon != null) icon.LocalScale = new Vector3(s, s, s); }, to, duration).SetLink(icon.GameObject);
        if (loops > 1) tween.SetLoops(loops, LoopType.Yoyo);
        decorScaleMotions[decor] = tween;
    }
}
