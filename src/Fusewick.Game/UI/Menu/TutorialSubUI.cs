/*
 * Runs the tutorial book from opening to closing. Setup finds the elements, fits and styles the
 * book, subscribes the buttons and shows the first page; Free returns to that page and undoes the
 * subscriptions. While wired, the geometry callback and LateUpdate both lead to FitBook, which
 * stores the book's size and restyles the labels from it. Page buttons go through ShowPage, and
 * closing goes through CloseTutorial, also when Setup fails. The cached elements belong to one
 * visual tree, so they are dropped and looked up again at each Setup.
 */
using Fusewick.Engine;
using Fusewick.Engine.UI;
using static Fusewick.UI.UiStyle;

namespace Fusewick.UI;

/// <summary>
/// The five-page tutorial book, an overlay fitted to a 16:9 box inside the screen. Its texts are
/// fixed here (Chinese under "zh", English otherwise) and sized from the book's height.
/// </summary>
public sealed partial class TutorialSubUI : Behaviour, MenuController.IMenuSubUI
{
    public const string PageFlipSoundKey = "Page Flip Click";
    public const string TutorialBookSoundKey = "TutorialBook";
    /// <summary>
    /// Width over height, 16 / 9. The two ratios below cap the book's share of the root's width and
    /// height; FitBookSize applies whichever limit is reached first.
    /// </summary>
    public const float TutorialPanelAspect = 1.7777778f;
    public const float TutorialMaxWidthRatio = 0.96f;
    public const float TutorialMaxHeightRatio = 0.94f;
    /// <summary>The book element's name in the template.</summary>
    public const string BookElementName = "VisualElement";

    public static readonly Color TitleTextColor = new(0.36f, 0.03f, 0.34f, 1f);
    public static readonly Color BodyTextColor = new(0.12f, 0.08f, 0.36f, 1f);
    /// <summary>
    /// The index is the page index used throughout: entry 0 pairs with pageTextures[0] and
    /// currentPageIndex 0. Adding a page also means extending the button lists, the texture array
    /// and the text tables.
    /// </summary>
    [ProcessWide("a constant table")]
    public static readonly string[] PageNames = { "Page1", "Page2", "Page3", "Page4", "Page5" };
    [ProcessWide("a constant table")]
    static readonly string[] NextButtons = { "Page1_Button_Next", "Page2_Button_Next", "Page3_Button_Next", "Page4_Button_Next" };
    /// <summary>
    /// Starts at the second page, so entry i belongs to PageNames[i + 1]; the first page has no way
    /// back.
    /// </summary>
    [ProcessWide("a constant table")]
    static readonly string[] BackButtons = { "Page2_Button_Back", "Page3_Button_Back", "Page4_Button_Back", "Page5_Button_Back" };
    const string ExitButtonName = "Page5_Button_Exit";
    /// <summary>
    /// An element name that happens to equal TutorialBookSoundKey. The two serve separate lookups,
    /// so changing one doesn't require changing the other.
    /// </summary>
    const string CloseButtonName = "TutorialBook";
    const float CloseScreenMargin = 4f;

    /// <summary>
    /// When set, replaces the default return to the main menu. It also runs when Setup fails, so it
    /// must not assume that a button was clicked or that the book was ever shown.
    /// </summary>
    public Action? ButtonCloseAction;

    /// <summary>
    /// Pictures assigned before Setup are kept; LoadPictures fills only the null ones.
    /// </summary>
    public Texture? bookTexture;
    public Texture?[] pageTextures = new Texture?[5];
    public Texture? leaveButtonTexture;

    UIDocument? document;
    VisualElement?[]? pages;
    /// <summary>
    /// Holds the CloseButtonName button over the book, not the last page's ExitButtonName button,
    /// which is looked up by name when needed.
    /// </summary>
    Button? exitButton;
    VisualElement? rootElement, bookElement;
    EventCallback<GeometryChangedEvent>? rootGeometryChangedCallback;
    int currentPageIndex;
    bool isWired;
    /// <summary>
    /// Zero until the first successful fit. Free leaves these values alone, so the next Setup
    /// starts from the last known size.
    /// </summary>
    float currentBookWidth, currentBookHeight;
    (float, float) fittedRootSize;

    public bool IsWired => isWired;
    public int CurrentPageIndex => currentPageIndex;
    public (float Width, float Height) BookSize => (currentBookWidth, currentBookHeight);

    protected override void Awake() => document = GetComponent<UIDocument>();

    // A page shown again at the size it had before it was hidden reports no geometry change, so the
    // first fit (at Setup, before any layout) would otherwise never be redone.
    protected override void LateUpdate()
    {
        if (!isWired || rootElement is null) return;
        var size = (rootElement.ResolvedStyle.Width, rootElement.ResolvedStyle.Height);
        // FitBook records the size only when both sides are positive, so a root that isn't laid
        // out yet is tried again on later frames.
        if (size != fittedRootSize) FitBook();
    }

    public void Setup()
    {
        var root = document?.RootVisualElement;
        if (root is null) return;
        // Comes first so that a second Setup without a Free between them doesn't leave two
        // handlers on a button, which would turn two pages per click.
        UnwireButtons(root);
        // Must precede ApplyStaticStyles, which uses the bookElement found here.
        ConfigureLayout(root);
        ApplyStaticStyles(root);
        ApplyTextContent(root);
        ApplyResponsiveTextStyles(root, currentBookWidth, currentBookHeight);
        ApplyTutorialSounds(root);
        if (!WireButtons(root))
        {
            FailSetup();
            return;
        }
        // Needs the pages array from WireButtons; with null pages both this and ShowPage return
        // without effect.
        ResetPageStack();
        ShowPage(0);
        UiLocaleTypography.RefreshDocument(document);
        // Set before scheduling, because the delayed refreshes give up when the book isn't wired.
        isWired = true;
        ScheduleTypographyRefresh(root);
    }

    public void Free()
    {
        if (!isWired) return;
        if (document == null) document = GetComponent<UIDocument>();
        if (document?.RootVisualElement is { } root)
        {
            // The page order is reset before UnwireButtons, which clears pages and would make both
            // calls below do nothing.
            EnsurePageReferences(root);
            ResetPageStack();
            ShowPage(0);
            UnwireButtons(root);
        }
        ClearLayout();
        isWired = false;
    }

    void ConfigureLayout(VisualElement root)
    {
        ClearLayout();
        rootElement = root;
        bookElement = root.Q(BookElementName);
        // Kept in a field so that ClearLayout unregisters the same delegate that was registered.
        rootGeometryChangedCallback = OnRootGeometryChanged;
        root.RegisterCallback(rootGeometryChangedCallback);
        FitBook();
    }

    void ClearLayout()
    {
        if (rootElement is not null && rootGeometryChangedCallback is not null) rootElement.UnregisterCallback(rootGeometryChangedCallback);
        rootElement = bookElement = null;
        rootGeometryChangedCallback = null;
    }

    void OnRootGeometryChanged(GeometryChangedEvent evt) => FitBook();

    /// <summary>
    /// Centres the book in the root and passes its new height on to the close button and the
    /// labels. Without a laid-out root it returns early and leaves the previous size in place.
    /// </summary>
    void FitBook()
    {
        if (rootElement is null || bookElement is null) return;
        float W = rootElement.ResolvedStyle.Width, H = rootElement.ResolvedStyle.Height;
        if (W <= 0 || H <= 0) return;
        fittedRootSize = (W, H);
        var (w, h) = FitBookSize(W, H);
        currentBookWidth = w;
        currentBookHeight = h;
        var s = bookElement.Style;
        s.Width = w;
        s.Height = h;
        s.Left = (W - w) / 2;
        s.Top = (H - h) / 2;
        PlaceCloseButton(bookElement.Q<Button>(CloseButtonName), (W - w) / 2, (H - h) / 2, h);
        ApplyResponsiveTextStyles(rootElement, w, h);
    }

    /// <summary>Sits the close button over the book's top-left corner, but never past the screen's edge.</summary>
    static void PlaceCloseButton(Button? close, float bookLeft, float bookTop, float bookHeight)
    {
        if (close is null) return;
        float size = Math.Clamp(bookHeight * 0.15f, 56, 128);
        var s = close.Style;
        s.Width = size;
        s.Height = size;
        // Offsets count from the book's corner. With a 1920 by 1080 root the book starts at 57.6,
        // 32.4 and the button is 128 wide: left is max(-38.4, -53.6) = -38.4, while top is
        // max(-38.4, -28.4) = -28.4, which leaves 4 pixels to the screen's top edge.
        s.Left = Math.Max(-size * 0.3f, CloseScreenMargin - bookLeft);
        s.Top = Math.Max(-size * 0.3f, CloseScreenMargin - bookTop);
    }

    /// <summary>
    /// Tries the full permitted width first and falls back to the height limit if the result is too
    /// tall. For 1920 by 1080 the width gives 1036.8 high, over the limit of 1015.2, so the book
    /// becomes about 1804.8 by 1015.2. For 1000 by 1000 it stays 960 by 540.
    /// </summary>
    public static (float Width, float Height) FitBookSize(float W, float H)
    {
        float h = W * TutorialMaxWidthRatio / TutorialPanelAspect, limit = H * TutorialMaxHeightRatio;
        return h > limit ? (limit * TutorialPanelAspect, limit) : (W * TutorialMaxWidthRatio, h);
    }

    // The book's pictures are loaded when it first opens, not with the menu: most starts never show it.
    void LoadPictures()
    {
        bookTexture ??= Resources.Load<Texture>(Art.MenuResources.TutorialCoverPath);
        leaveButtonTexture ??= Resources.Load<Texture>(Art.MenuResources.TutorialClosePath);
        for (int i = 0; i < pageTextures.Length; i++)
            pageTextures[i] ??= Resources.Load<Texture>(Art.MenuResources.TutorialPagePrefix + (i + 1));
    }

    void ApplyStaticStyles(VisualElement root)
    {
        LoadPictures();
        root.Style.FlexGrow = 1;
        SetAbsolutePercent(root.Q("TutorialRoot"), 0, 0, 100, 100);
        var dimmer = root.Q("Dimmer");
        SetAbsolutePercent(dimmer, 0, 0, 100, 100);
        if (dimmer is not null) dimmer.Style.BackgroundColor = new Color(0, 0, 0, 0.48f);
        // FitBook's Left and Top place the book inside the root only with absolute positioning.
        if (bookElement is not null) bookElement.Style.Position = Position.Absolute;
        var cover = root.Q("Cover");
        SetAbsolutePercent(cover, 0, 0, 100, 100);
        if (cover is not null && bookTexture != null) cover.Style.BackgroundImage = Background.FromTexture(bookTexture);
        pages = null;
        EnsurePageReferences(root);
        for (int i = 0; i < PageNames.Length; i++)
        {
            var page = pages![i];
            if (page is null) continue;
            // Leaves an equal 5.5 percent margin on all sides: 5.5 + 89 + 5.5 = 100.
            SetAbsolutePercent(page, 5.5f, 5.5f, 89, 89);
            if (i < pageTextures.Length && pageTextures[i] != null) page.Style.BackgroundImage = Background.FromTexture(pageTextures[i]);
        }
        foreach (var n in NextButtons) StyleNavButton(root.Q<Button>(n), true);
        StyleNavButton(root.Q<Button>(ExitButtonName), true);
        foreach (var n in BackButtons) StyleNavButton(root.Q<Button>(n), false);
        var close = root.Q<Button>(CloseButtonName);
        if (close is not null)
        {
            StyleTransparentButton(close);
            close.Style.Position = Position.Absolute;
            if (leaveButtonTexture != null) close.Style.BackgroundImage = Background.FromTexture(leaveButtonTexture);
        }
        FitBook();
    }

    static void StyleNavButton(Button? button, bool next)
    {
        if (button is null) return;
        StyleTransparentButton(button);
        // Right edge for forward (83 + 17 = 100), left edge for back, both centred vertically (36
        // + 28 + 36 = 100).
        if (next) SetAbsolutePercent(button, 83, 36, 17, 28);
        else SetAbsolutePercent(button, 0, 36, 17, 28);
    }

    void ApplyTutorialSounds(VisualElement root)
    {
        // Repeats the names in NextButtons and BackButtons; a button added there needs adding here
        // to get the flip sound.
        foreach (var n in new[] { "Page1_Button_Next", "Page2_Button_Next", "Page2_Button_Back", "Page3_Button_Next", "Page3_Button_Back", "Page4_Button_Next", "Page4_Button_Back", "Page5_Button_Back" })
            SetClick(root, n, PageFlipSoundKey);
        SetClick(root, ExitButtonName, TutorialBookSoundKey);
        SetClick(root, CloseButtonName, TutorialBookSoundKey);
    }

    static void SetClick(VisualElement root, string buttonName, string soundKey) =>
        UISoundToolkit.SetClickSound(root.Q<Button>(buttonName), soundKey);

    /// <summary>
    /// Checks every required element before subscribing, so a false result leaves no handlers added
    /// by this call.
    /// </summary>
    bool WireButtons(VisualElement root)
    {
        pages = new VisualElement?[PageNames.Length];
        for (int i = 0; i < PageNames.Length; i++)
        {
            pages[i] = root.Q(PageNames[i]);
            if (pages[i] is null)
            {
                Log.Error($"[TutorialSubUI] Missing page element '{PageNames[i]}'.");
                return false;
            }
        }
        // ToArray runs the lookups once; a lazy query would repeat them, and their error logs, in
        // each later pass.
        var next = NextButtons.Select(n => GetRequiredButton(root, n)).ToArray();
        var back = BackButtons.Select(n => GetRequiredButton(root, n)).ToArray();
        var exit = GetRequiredButton(root, ExitButtonName);
        exitButton = root.Q<Button>(CloseButtonName);
        if (next.Any(b => b is null) || back.Any(b => b is null) || exit is null || exitButton is null) return false;
        foreach (var b in next) b!.Clicked += GoNext;
        foreach (var b in back) b!.Clicked += GoBack;
        exit.Clicked += CloseTutorial;
        exitButton.Clicked += CloseTutorial;
        return true;
    }

    static Button? GetRequiredButton(VisualElement root, string name)
    {
        var b = root.Q<Button>(name);
        if (b is null) Log.Error($"[TutorialSubUI] Missing button element '{name}'.");
        return b;
    }

    void UnwireButtons(VisualElement root)
    {
        foreach (var n in NextButtons) Unsubscribe(root, n, GoNext);
        foreach (var n in BackButtons) Unsubscribe(root, n, GoBack);
        Unsubscribe(root, ExitButtonName, CloseTutorial);
        Unsubscribe(root, CloseButtonName, CloseTutorial);
        // Covers a cached button that is no longer the one found in this root. Removing a handler
        // that isn't attached has no effect, so the overlap with the line above does no harm.
        if (exitButton is not null) exitButton.Clicked -= CloseTutorial;
        exitButton = null;
        pages = null;
    }

    static void Unsubscribe(VisualElement root, string buttonName, Action handler)
    {
        if (root.Q<Button>(buttonName) is { } b) b.Clicked -= handler;
    }

    void FailSetup()
    {
        ClearLayout();
        pages = null;
        exitButton = null;
        Log.Error("[TutorialSubUI] Tutorial UI setup failed. Returning to menu to avoid blocking input.");
        CloseTutorial();
    }

    public void CloseTutorial()
    {
        if (ButtonCloseAction is not null) ButtonCloseAction();
        else MenuController.Find()?.SetMenuState(MenuStateId.MENU);
    }

    /// <summary>
    /// No bounds check is needed here: stepping past either end gives -1 or 5, which ShowPage
    /// ignores.
    /// </summary>
    public void GoNext() => ShowPage(currentPageIndex + 1);
    public void GoBack() => ShowPage(currentPageIndex - 1);

    void ShowPage(int index)
    {
        if (pages is null || index < 0 || index >= pages.Length) return;
        currentPageIndex = index;
        for (int i = 0; i < pages.Length; i++)
        {
            var page = pages[i];
            if (page is null) continue;
            bool shown = i == index;
            SetDisplayed(page, shown);
            page.PickingMode = shown ? PickingMode.Position : PickingMode.Ignore;
            // Only buttons directly under the page are switched; one nested deeper keeps its own
            // state.
            foreach (var child in page.Children())
            {
                if (child is not Button b) continue;
                b.PickingMode = shown ? PickingMode.Position : PickingMode.Ignore;
                b.SetEnabled(shown);
            }
        }
        pages[index]?.BringToFront();
        // Raised after the page, which would otherwise cover it where the two are siblings.
        exitButton?.BringToFront();
    }

    void ResetPageStack()
    {
        if (pages is null) return;
        // Goes from last to first because each call puts its page on top, leaving Page1 uppermost.
        for (int i = pages.Length - 1; i >= 0; i--) pages[i]?.BringToFront();
        exitButton?.BringToFront();
    }

    void EnsurePageReferences(VisualElement root)
    {
        pages ??= PageNames.Select(n => root.Q(n)).ToArray();
        exitButton ??= root.Q<Button>(CloseButtonName);
    }

    void ScheduleTypographyRefresh(VisualElement root)
    {
        ScheduleTypographyRefresh(root, 0);
        ScheduleTypographyRefresh(root, 16);
        ScheduleTypographyRefresh(root, 50);
    }

    void ScheduleTypographyRefresh(VisualElement root, long delayMs)
    {
        root.Schedule.Execute(() =>
        {
            // The book may have been freed or its tree replaced during the delay, so the state is
            // checked again and the current root is styled, not the captured one. The book's own
            // styles are written after RefreshDocument so that they have the last word.
            if (!isWired || document?.RootVisualElement is not { } current) return;
            UiLocaleTypography.RefreshDocument(document);
            ApplyResponsiveTextStyles(current, currentBookWidth, currentBookHeight);
        }).StartingIn(delayMs);
    }
}
