using System.Numerics;
using Fusewick;
using Fusewick.Engine;

/// <summary>
/// The book's pages: builds the paper sheets from the template sheet, puts the cover and page
/// pictures on them, and lays the sheets out by how many are turned. Each sheet carries two
/// consecutive pages, the even one on material slot 1 (its top face), the odd one on slot 0.
/// </summary>
public sealed class Manual : Behaviour
{
    public static readonly Vector3 CoverOpenAngles = Vector3.Zero;
    public static readonly Vector3 CoverClosedAngles = new(180f, 0f, 0f);
    static readonly Vector3 TurnedAngles = new(180f, 0f, 0f);

    public GameObject? CoverObject;
    /// <summary>The template sheet; its local position is also the spacing between stacked sheets.</summary>
    public GameObject? PaperObject;
    public string Cover = "cover_front";
    public List<string> Pages = new();
    public ManualLocale? localizationSettings;
    public ILocalizedTextureTable? assetDatabase;
    public bool subscribedLocaleChanged;
    List<GameObject> generatedPapers = new();
    int openPageIndex;

    public IReadOnlyList<GameObject> GeneratedPapers => generatedPapers;

    /// <summary>How many sheets are turned; always kept within 0 … the sheet count.</summary>
    public int currentOpenPageIndex
    {
        get => openPageIndex;
        set => openPageIndex = Math.Clamp(value, 0, generatedPapers.Count);
    }

    /// <summary>The locale the pictures are looked up for; none while the game uses its built-in texts only.</summary>
    public ManualLocale? Locale => localizationSettings;

    Vector3 Spacing => PaperObject != null ? PaperObject.Transform.LocalPosition : Vector3.Zero;

    protected override void Start()
    {
        if (GameSettings.UseBuiltInLocalizationOnly)
        {
            localizationSettings = null;
            assetDatabase = null;
        }
        else subscribedLocaleChanged = localizationSettings is not null;
        Setup();
    }

    protected override void OnEnable()
    {
        if (World.HasCurrent) ManualBooksOut.Of(World.Current).Add();
    }

    protected override void OnDisable()
    {
        subscribedLocaleChanged = false;
        if (World.HasCurrent) ManualBooksOut.Of(World.Current).Remove();
    }

    public void Setup()
    {
        BuildPapers();
        if (PaperObject != null) PaperObject.SetActive(false);
        ApplyCoverImage();
        ApplyPageImages();
    }

    /// <summary>A new locale: the pictures are put on again; the sheets stay.</summary>
    public void OnLocaleChanged(ManualLocale? locale)
    {
        localizationSettings = locale;
        if (locale is not null) subscribedLocaleChanged = true;
        ApplyCoverImage();
        ApplyPageImages();
    }

    void BuildPapers()
    {
        foreach (var old in generatedPapers)
            if (old != null) Destroy(old);
        generatedPapers.Clear();
        if (PaperObject == null) return;
        int count = (Pages.Count + 1) / 2;
        for (int i = 0; i < count; i++)
        {
            var sheet = Instantiate(PaperObject, Transform);
            sheet.Name = "Sheet " + i;
            sheet.SetActive(true);
            generatedPapers.Add(sheet);
        }
        openPageIndex = Math.Clamp(openPageIndex, 0, generatedPapers.Count);
        UpdatePages();
    }

    /// <summary>Unturned sheets stack with the first on top; turned ones lie flipped over, the last turned on top.</summary>
    public void UpdatePages()
    {
        int n = generatedPapers.Count;
        if (n == 0) return;
        var s = Spacing;
        int turned = Math.Clamp(openPageIndex, 0, n);
        for (int i = 0; i < n; i++)
        {
            var sheet = generatedPapers[i];
            if (sheet == null) continue;
            int c = n - i;
            if (i < turned)
            {
                sheet.Transform.LocalPosition = new Vector3(s.X * c, s.Y * (n - 1 + i), s.Z * c);
                sheet.Transform.LocalEulerAngles = TurnedAngles;
            }
            else
            {
                sheet.Transform.LocalPosition = s * c;
                sheet.Transform.LocalEulerAngles = Vector3.Zero;
            }
        }
    }

    public void OpenCover()
    {
        if (CoverObject != null) CoverObject.Transform.LocalEulerAngles = CoverOpenAngles;
    }

    public void CloseCover()
    {
        if (CoverObject != null) CoverObject.Transform.LocalEulerAngles = CoverClosedAngles;
    }

    public Vector3 GetInitialPaperPosition(int paperIndex, int totalPapers) => Spacing * (totalPapers - paperIndex);

    /// <summary>The sheet and material slot a page is printed on.</summary>
    public static (int Sheet, int Slot) SlotOf(int pageIndex) => (pageIndex / 2, pageIndex % 2 == 0 ? 1 : 0);

    void ApplyCoverImage()
    {
        var renderer = CoverObject != null ? CoverObject.GetComponent<MeshRenderer>() : null;
        if (renderer is null) return;
        var locale = Locale;
        var texture = ManualTextures.Resolve(Cover, ManualTextures.PageNameFor(Cover), locale, assetDatabase);
        if (texture is null)
        {
            Log.Warning("[Manual] Missing localized cover texture '" + Cover + "' for locale '" + ManualTextures.Describe(locale) + "'.");
            return;
        }
        SetTexture(renderer, 0, texture);
    }

    void ApplyPageImages()
    {
        var locale = Locale;
        for (int i = 0; i < Pages.Count; i++)
        {
            var (sheetIndex, slot) = SlotOf(i);
            if (sheetIndex >= generatedPapers.Count || generatedPapers[sheetIndex] == null) continue;
            var renderer = generatedPapers[sheetIndex].GetComponent<MeshRenderer>();
            if (renderer is null) continue;
            var entry = Pages[i];
            var texture = ManualTextures.Resolve(entry, ManualTextures.PageNameFor(entry), locale, assetDatabase);
            if (texture is null)
            {
                Log.Warning("[Manual] Missing localized page texture '" + entry + "' for locale '" + ManualTextures.Describe(locale) + "'.");
                continue;
            }
            SetTexture(renderer, slot, texture);
        }
    }

    static void SetTexture(Renderer renderer, int slot, Texture texture)
    {
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block, slot);
        block.SetTexture(GameShaderNames.Texture, texture);
        renderer.SetPropertyBlock(block, slot);
    }
}
