/*
 * Restyles the text of UI documents for the current locale. Refresh covers all documents found,
 * RefreshDocument a single one, and both go through ApplyAll, which sets the font, then the
 * Japanese label rule, then the Russian rule. Sizes can be read only after layout, so scaling runs
 * from the element scheduler and retries until a size is there. The value an element had before
 * scaling is kept in its UserData, and the scaled size is computed from that value. The font and
 * its asset are created once and shared by all documents.
 */
using Fusewick.Engine;
using Fusewick.Engine.UI;

namespace Fusewick.UI;

/// <summary>
/// One CJK-capable font for every UI document, and the two locale rules: under "ja" the tutorial-book
/// label at 0.85 of its size, under "ru" all text at 0.8, bold, without letter spacing. Originals are
/// kept on the element so that another locale puts them back and repeated passes never compound.
/// </summary>
public static class UiLocaleTypography
{
    public const float RussianFontScale = 0.8f;
    public const float JapaneseTutorialBookFontScale = 0.85f;
    public const float MinResolvedFontSizePx = 16.0f;
    /// <summary>
    /// Counts the retries after the first run, so a root gets at most 16 runs, 2 ms apart.
    /// </summary>
    public const int MaxScaleAttempts = 15;
    public const string FzzFontResourcePath = "fonts/FZZZHONGJW";
    public const string JapaneseClass = "locale-ja";
    public const string RussianClass = "locale-ru";

    /// <summary>The originals of an element restyled under "ru".</summary>
    public sealed class RuTypographyData
    {
        /// <summary>
        /// Stored as style values rather than plain numbers, so a unit or keyword comes back as it
        /// was.
        /// </summary>
        public StyleLength OriginalFontSize;
        public StyleLength OriginalLetterSpacing;
        public StyleValue<FontStyle> OriginalFontStyleAndWeight;
        public bool HasOriginal;
    }

    /// <summary>The original size of the tutorial-book label under "ja".</summary>
    public sealed class JaTutorialBookData
    {
        public StyleLength OriginalFontSize;
        public bool HasOriginal;
    }

    static bool initialized;
    /// <summary>
    /// Records the attempt, not its success: after a failure the load is not repeated on later
    /// passes.
    /// </summary>
    static bool uiFontLoadAttempted;
    static Font? uiFont;
    static bool uiTextFontAssetCreateAttempted;
    static FontAsset? uiTextFontAsset;
    /// <summary>
    /// Roots with a Russian pass queued but not yet started; several refreshes in a row then share
    /// one pass.
    /// </summary>
    static readonly HashSet<VisualElement> PendingScaleRoots = new();

    /// <summary>Where the locale code comes from; the settings, unless a test says otherwise.</summary>
    internal static Func<string>? LocaleCodeOverride;

    internal static void ResetStatics()
    {
        initialized = false;
        uiFontLoadAttempted = false;
        uiFont = null;
        uiTextFontAssetCreateAttempted = false;
        uiTextFontAsset = null;
        PendingScaleRoots.Clear();
        LocaleCodeOverride = null;
    }

    public static bool IsInitialized => initialized;
    internal static int PendingScaleRootCount => PendingScaleRoots.Count;

    /// <summary>
    /// An override that returns null also falls back to the settings.
    /// </summary>
    static string LocaleCode => LocaleCodeOverride?.Invoke() ?? GameSettings.CurrentLocaleCode;

    public static void Initialize()
    {
        if (initialized) return;
        // Set before subscribing, so a second call cannot add another scene handler.
        initialized = true;
        // Built-in texts only: the platform's locale-change notification is never listened to.
        if (World.HasCurrent) World.Current.Scenes.Loaded += _ => Refresh();
        Refresh();
    }

    /// <summary>Restyles every UI document that exists now.</summary>
    public static void Refresh()
    {
        var code = LocaleCode;
        bool isRussian = code == "ru", isJapanese = code == "ja";
        foreach (var document in EngineObject.FindObjectsOfType<UIDocument>(true))
        {
            var root = document.RootVisualElement;
            if (root is null) continue;
            ApplyAll(root, isJapanese, isRussian, onlyWhenVisible: true);
        }
    }

    /// <summary>Restyles one document at once and again 2 ms later, after its first layout.</summary>
    public static void RefreshDocument(UIDocument? document)
    {
        if (document == null || document!.RootVisualElement is not { } root) return;
        RefreshRoot(root);
        root.Schedule.Execute(() =>
        {
            // The document or its tree may have changed during the delay, so the root is read
            // again instead of reusing the captured one.
            if (document == null || document.RootVisualElement is not { } current) return;
            RefreshRoot(current);
        }).StartingIn(2);
    }

    static void RefreshRoot(VisualElement root)
    {
        var code = LocaleCode;
        ApplyAll(root, code == "ja", code == "ru", onlyWhenVisible: false);
    }

    static void ApplyAll(VisualElement root, bool isJapanese, bool isRussian, bool onlyWhenVisible)
    {
        root.EnableInClassList(JapaneseClass, isJapanese);
        ApplyUIFont(root);
        // Both rules keep their data in UserData. Going from "ja" to "ru", the label has to be
        // restored here before the Russian pass saves its own data there.
        ApplyJapaneseTutorialBook(root, isJapanese);
        ApplyToRoot(root, isRussian, onlyWhenVisible);
    }

    static List<TextElement> TextElements(VisualElement root) => root.Query<TextElement>().ToList();

    static void ApplyUIFont(VisualElement root)
    {
        var font = GetUIFont();
        var asset = GetUITextFontAsset();
        if (font == null && asset == null) return;
        foreach (var e in TextElements(root))
        {
            if (font != null) e.Style.Font = font;
            if (asset != null) e.Style.FontDefinition = FontDefinition.FromFontAsset(asset);
        }
    }

    static Font? GetUIFont()
    {
        if (!uiFontLoadAttempted)
        {
            uiFontLoadAttempted = true;
            uiFont = World.HasCurrent ? World.Current.Resources.Load<Font>(FzzFontResourcePath) : null;
            if (uiFont == null)
                Log.Warning($"[UiLocaleTypography] The font \"{FzzFontResourcePath}\" failed to load for UI text; the toolkit's default font is used.");
        }
        return uiFont;
    }

    static FontAsset? GetUITextFontAsset()
    {
        if (uiTextFontAssetCreateAttempted) return uiTextFontAsset;
        // Set before the attempt, so a failed creation is not tried again and the null result
        // stands.
        uiTextFontAssetCreateAttempted = true;
        var font = GetUIFont();
        if (font == null) return null;
        try
        {
            var asset = FontAsset.CreateFontAsset(font, 90, 9, GlyphRenderMode.Sdf, 2048, 2048, AtlasPopulationMode.Dynamic, true);
            asset.Name = (Path.GetFileName(font.FilePath) is { Length: > 0 } file ? file : font.Name) + " (UI text font asset)";
            asset.IsMultiAtlasTexturesEnabled = true;
            uiTextFontAsset = asset;
        }
        catch (Exception e)
        {
            Log.Warning("[UiLocaleTypography] Creating the font asset for UI text failed: " + e.Message);
            uiTextFontAsset = null;
        }
        return uiTextFontAsset;
    }

    // ---- "ja": the tutorial-book label

    static void ApplyJapaneseTutorialBook(VisualElement root, bool isJapanese)
    {
        var book = root.Q<Button>("TutorialBook");
        var label = book?.Q<Label>("Label");
        if (label is null) return;
        if (!isJapanese)
        {
            RestoreJapaneseTutorialBook(label);
            return;
        }
        // Saved data means the label may already be scaled; its current size must not be taken as
        // the original again.
        if (label.UserData is not JaTutorialBookData { HasOriginal: true })
        {
            var inline = label.Style.FontSize;
            StyleLength original;
            // An inline size is preferred because it keeps its unit and needs no layout.
            if (IsUsableLength(inline)) original = inline;
            else
            {
                float resolved = ResolvedFontSize(label);
                if (resolved <= 0)
                {
                    // The label has no layout yet and cannot be measured, so nothing is saved and
                    // the root tries again in 2 ms.
                    root.Schedule.Execute(() => ApplyJapaneseTutorialBook(root, true)).StartingIn(2);
                    return;
                }
                original = Length.Px(resolved);
            }
            label.UserData = new JaTutorialBookData { OriginalFontSize = original, HasOriginal = true };
        }
        ApplyJapaneseTutorialBookStyle(label, (JaTutorialBookData)label.UserData!);
    }

    static void RestoreJapaneseTutorialBook(Label label)
    {
        if (label.UserData is not JaTutorialBookData data) return;
        if (data.HasOriginal) label.Style.FontSize = data.OriginalFontSize;
        label.UserData = null;
    }

    static void ApplyJapaneseTutorialBookStyle(Label label, JaTutorialBookData data)
    {
        if (!data.HasOriginal || !IsUsableLength(data.OriginalFontSize)) return;
        var v = data.OriginalFontSize.Value;
        // The unit is kept: 40 px becomes 34 px, and 50 percent becomes 42.5 percent.
        label.Style.FontSize = new Length(v.Value * JapaneseTutorialBookFontScale, v.Unit);
    }

    // ---- "ru": all text

    static void ApplyToRoot(VisualElement root, bool isRussian, bool onlyWhenVisible)
    {
        root.EnableInClassList(RussianClass, isRussian);
        if (!isRussian)
        {
            RestoreRussianTypography(root);
            return;
        }
        // Refresh passes over hidden roots here, though their class is already set;
        // RefreshDocument scales them regardless of visibility.
        if (onlyWhenVisible && !root.Visible) return;
        // Going back to the originals first keeps passes from compounding: 20 px shown at 16
        // returns to 20 and is scaled to 16 again, not to 12.8. A size that other code writes
        // before the queued pass runs becomes the new original.
        RestoreRussianTypography(root);
        ScheduleRussianScale(root);
    }

    static void RestoreRussianTypography(VisualElement root)
    {
        foreach (var e in TextElements(root))
        {
            if (e.UserData is not RuTypographyData { HasOriginal: true } data) continue;
            e.Style.FontSize = data.OriginalFontSize;
            e.Style.LetterSpacing = data.OriginalLetterSpacing;
            e.Style.FontStyle = data.OriginalFontStyleAndWeight;
            e.UserData = null;
        }
    }

    static void ScheduleRussianScale(VisualElement root)
    {
        if (!PendingScaleRoots.Add(root)) return;
        root.Schedule.Execute(() =>
        {
            // Removed before the work starts, so a refresh that comes during the retries can queue
            // a new pass.
            PendingScaleRoots.Remove(root);
            TryScaleRussian(root, 0);
        });
    }

    static void TryScaleRussian(VisualElement root, int attempt)
    {
        // The locale may have changed since this run was queued; stopping here keeps Russian
        // styling off restored text.
        if (LocaleCode != "ru") return;
        bool needsRetry = false;
        // Visits every element even after one has failed. Those already done are computed again
        // from their saved original, so a retry does not shrink them further.
        foreach (var e in TextElements(root))
            if (!TryScaleElement(e)) needsRetry = true;
        if (needsRetry && attempt < MaxScaleAttempts)
            root.Schedule.Execute(() => TryScaleRussian(root, attempt + 1)).StartingIn(2);
    }

    static bool TryScaleElement(TextElement element)
    {
        if (element.UserData is not RuTypographyData { HasOriginal: true } data)
        {
            var inline = element.Style.FontSize;
            StyleLength original;
            if (IsUsableLength(inline)) original = inline;
            else
            {
                float resolved = ResolvedFontSize(element);
                // A measured size under 16 px counts as not ready: nothing is saved and the caller
                // retries. Inline sizes are not held to this minimum.
                if (resolved < MinResolvedFontSizePx) return false;
                original = Length.Px(resolved);
            }
            data = new RuTypographyData
            {
                OriginalFontSize = original,
                OriginalLetterSpacing = element.Style.LetterSpacing,
                OriginalFontStyleAndWeight = element.Style.FontStyle,
                HasOriginal = true,
            };
            // Replaces whatever UserData held, so text elements cannot use that slot for other
            // data while this rule applies.
            element.UserData = data;
        }
        ApplyRussianStyle(element, data);
        return true;
    }

    static void ApplyRussianStyle(TextElement element, RuTypographyData data)
    {
        if (!data.HasOriginal || !IsUsableLength(data.OriginalFontSize)) return;
        var v = data.OriginalFontSize.Value;
        element.Style.FontSize = new Length(v.Value * RussianFontScale, v.Unit);
        // Set to 0 outright rather than scaled; RestoreRussianTypography brings the saved spacing
        // and font style back.
        element.Style.LetterSpacing = Length.Px(0);
        element.Style.FontStyle = FontStyle.Bold;
    }

    /// <summary>
    /// True only for an explicit length above zero; a keyword such as auto, or a size of 0, sends
    /// the caller to the measured size.
    /// </summary>
    public static bool IsUsableLength(StyleLength length) =>
        length.Keyword == StyleKeyword.Undefined && length.Value.Value > 0;

    /// <summary>The laid-out font size, or 0 before the element has been laid out in a panel.</summary>
    static float ResolvedFontSize(VisualElement e)
    {
        // The && binds first: an element counts as not laid out only when both sides are 0 or
        // less, so 120 x 0 still gives a size.
        if (e.Panel is null || e.Layout.Width <= 0 && e.Layout.Height <= 0) return 0f;
        return e.ResolvedStyle.FontSize;
    }
}
