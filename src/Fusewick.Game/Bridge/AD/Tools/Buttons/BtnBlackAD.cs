namespace AD.Tools.Buttons;

/// <summary>Shows the black interstitial at each click of its button.</summary>
public sealed class BtnBlackAD : BtnAdBase
{
    protected override void OnClick() => ADManager.Instance.ShowBlackAd();
}
