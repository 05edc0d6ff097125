namespace AD.Tools.Buttons;

/// <summary>Shows the treasure box at each click of its button.</summary>
public sealed class BtnBox : BtnAdBase
{
    protected override void OnClick() => ADManager.Instance.ShowBox();
}
