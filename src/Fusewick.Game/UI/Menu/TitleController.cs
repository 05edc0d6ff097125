using Fusewick.Engine;
using AD.Tools;
using Fusewick.Engine.UI;

namespace Fusewick.UI;

/// <summary>The title asset: one picture.</summary>
public sealed class TitleSO
{
    public Sprite? title;
}

/// <summary>
/// Shows the game's title over the main menu, only while the main menu is the topmost visible UI
/// document. The title is a picture element in its own document drawn above the menu pages.
/// </summary>
public sealed class TitleController : Behaviour, IADInit
{
    public const string MenuDocumentName = "Menu UI";
    public const string TitleSoResourcePath = "TitleSO";
    public const float TitleSortingOrder = 1000f;

    Image? title;
    TitleSO? _titleSo;
    bool canShowTitle;
    UIDocument? ownDocument;

    public TitleSO? TitleSo => _titleSo ??= Resources.Load<TitleSO>(TitleSoResourcePath);

    /// <summary>Whether the title picture shows this frame.</summary>
    public bool IsTitleShown => title is not null && title.Visible && ownDocument != null && ownDocument.RootVisualElement?.Visible == true;

    protected override void Start() => Init();

    protected override void LateUpdate() => RefreshVisibleState();

    public void Init()
    {
        ownDocument = GetComponent<UIDocument>();
        if (ownDocument != null) ownDocument.SortingOrder = TitleSortingOrder;
        title = ownDocument?.RootVisualElement?.Q<Image>("Title");
        if (title is null) return;
        title.ScaleMode = ScaleMode.ScaleToFit;
        title.PickingMode = PickingMode.Ignore;
        title.TintColor = Color.White;
        if (TitleSo?.title is { } sprite) title.Sprite = sprite;
        title.Visible = false;
        canShowTitle = title.Sprite != null;
        RefreshVisibleState();
    }

    public void RefreshVisibleState()
    {
        if (title is null) return;
        title.Visible = canShowTitle && IsMenuUiTopDocument(ownDocument);
    }

    /// <summary>True when, of the shown UI documents, the one on top is the main menu's.</summary>
    public static bool IsMenuUiTopDocument() => IsMenuUiTopDocument(null);

    static bool IsMenuUiTopDocument(UIDocument? except)
    {
        UIDocument? top = null;
        // The live documents are the active and enabled ones; asked every frame, so no scene search.
        var documents = UIDocumentSystem.Current?.Documents;
        if (documents is null) return false;
        for (int i = 0; i < documents.Count; i++)
        {
            var doc = documents[i];
            if (doc == null || ReferenceEquals(doc, except) || !doc.IsActiveAndEnabled) continue;
            var root = doc.RootVisualElement;
            if (root is null || !root.Visible) continue;
            if (top == null || doc.SortingOrder >= top.SortingOrder) top = doc;
        }
        return top != null && top.GameObject.Name == MenuDocumentName;
    }
}
