/*
 * Runs the credits page: Setup hooks the Back button's click and Free unhooks it, and a click
 * switches the menu controller to the MENU state.
 */
using Fusewick.Engine;
using Fusewick.Engine.UI;

namespace Fusewick.UI;

/// <summary>The credits page: one Back button to the main menu.</summary>
public sealed class CreditsSubUI : Behaviour, MenuController.IMenuSubUI
{
    UIDocument? document;
    Button? backButton;
    bool isWired;

    public bool IsWired => isWired;

    protected override void Awake() => document = GetComponent<UIDocument>();

    public void Setup()
    {
        var root = document?.RootVisualElement;
        if (root is null) return;
        // Drops the handler of an earlier Setup first, so a repeated call still leaves one
        // subscription and one state change per click.
        Unwire();
        backButton = root.Q("Container")?.Q<Button>("Back");
        if (backButton is not null) backButton.Clicked += Button_Back;
        UiLocaleTypography.RefreshDocument(document);
        isWired = true;
    }

    public void Free()
    {
        if (!isWired) return;
        Unwire();
        isWired = false;
    }

    public void Unwire()
    {
        if (backButton is not null) backButton.Clicked -= Button_Back;
        backButton = null;
    }

    public void Button_Back() => MenuController.Find()?.SetMenuState(MenuStateId.MENU);
}
