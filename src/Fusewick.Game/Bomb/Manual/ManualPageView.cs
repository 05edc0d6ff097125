using Fusewick.Engine;
using Fusewick.Engine.UI;

namespace Fusewick;

/// <summary>
/// Shows one manual page in the UI document beside it, which draws into the page's picture.
/// The document draws only while a book is out, and the page is put in again whenever the
/// document builds a new tree.
/// </summary>
public sealed class ManualPageView : Behaviour
{
    public ManualPage? Page;
    public int? PageNumber;
    UIDocument? document;
    VisualElement? filledRoot;

    /// <summary>The page's tree while it is shown.</summary>
    public VisualElement? PageElement { get; private set; }

    protected override void OnEnable() => Fill();

    protected override void LateUpdate()
    {
        document ??= GetComponent<UIDocument>();
        if (document is not null && World.HasCurrent)
        {
            bool wanted = ManualBooksOut.Of(World.Current).Count > 0;
            if (document.Enabled != wanted) document.Enabled = wanted;
        }
        Fill();
    }

    public void Fill()
    {
        document ??= GetComponent<UIDocument>();
        var root = document?.RootVisualElement;
        if (root is null || Page is null || ReferenceEquals(root, filledRoot)) return;
        root.Clear();
        PageElement = Page.Build(PageNumber);
        PageElement.Style.Width = ManualPage.Width;
        PageElement.Style.Height = ManualPage.Height;
        root.Add(PageElement);
        filledRoot = root;
    }
}
