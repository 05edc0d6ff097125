namespace AD.Tools.Buttons;

/// <summary>Shows the white interstitial at each click of its button.</summary>
public sealed class BtnWhiteAD : BtnAdBase
{
    protected override void OnClick() => ADManager.Instance.ShowWhiteAd();
}
