/*
 * Registers one resource path for the cover and one for each catalogue page, each with a factory
 * that calls Render. Render makes a texture, then a UI document whose panel targets it, and hands
 * page and number to a ManualPageView on the same object. The caller gets only the texture, while
 * the document stays under one shared holder object.
 */
using Fusewick.Engine;
using Fusewick.Engine.UI;

namespace Fusewick.Content.ManualBook;

/// <summary>
/// The manual's pictures under "Manual/CHINA/{Name}_CHINA": each is a texture that a UI document
/// draws its page into, made the first time it is asked for and kept for the rest of the run.
/// </summary>
public static class ManualPageImages
{
    /// <summary>
    /// The panel in Render scales by the same PixelsPerUnit, so a layout of ManualPage.Width by
    /// Height units fills the texture. The cast drops any fraction.
    /// </summary>
    public const int TextureWidth = (int)(ManualPage.Width * ManualPage.PixelsPerUnit);
    public const int TextureHeight = (int)(ManualPage.Height * ManualPage.PixelsPerUnit);
    const string HolderName = "Manual Pages";

    const string Markup = """
        <ui:Vellum>
          <ui:VisualElement name="Sheet" />
        </ui:Vellum>
        """;

    public static string PathOf(ManualPage page) => ManualTextures.ResourcePath(page.Name, null);

    public static void Register(ResourceRegistry resources)
    {
        resources.Register(PathOf(ManualPageCatalog.Cover), () => Render(ManualPageCatalog.Cover, null));
        var pages = ManualPageCatalog.Pages;
        for (int i = 0; i < pages.Count; i++)
        {
            // Both locals belong to one pass of the loop, so each factory captures its own pair.
            // Capturing i instead would give every factory its final value. Numbers start at 1 for
            // index 0; the cover has null.
            var page = pages[i];
            int number = i + 1;
            resources.Register(PathOf(page), () => Render(page, number));
        }
    }

    /// <summary>The page's document and the texture it draws into.</summary>
    public static RenderTexture Render(ManualPage page, int? pageNumber)
    {
        var texture = new RenderTexture(TextureWidth, TextureHeight, 0, RenderTextureFormat.Default, page.Name + " Page")
        {
            FilterMode = FilterMode.Bilinear,
            WrapMode = TextureWrapMode.Clamp,
        };
        var go = new GameObject("Manual Page " + page.Name, Holder().Transform);
        var document = go.AddComponent<UIDocument>();
        document.PanelSettings = new PanelSettings
        {
            Name = page.Name + " Page Panel",
            ScaleMode = PanelScaleMode.ConstantPixelSize,
            Scale = ManualPage.PixelsPerUnit,
            TargetTexture = texture,
            ClearTarget = true,
        };
        document.SourceTemplate = UiTemplate.Parse(Markup, "ManualPage");
        var view = go.AddComponent<ManualPageView>();
        view.Page = page;
        view.PageNumber = pageNumber;
        return texture;
    }

    static GameObject Holder()
    {
        var holder = GameObject.Find(HolderName);
        if (holder != null) return holder;
        holder = new GameObject(HolderName);
        // Keeps the holder, and the page documents parented to it, through scene changes, since
        // the textures outlive a scene too.
        EngineObject.DontDestroyOnLoad(holder);
        return holder;
    }
}
