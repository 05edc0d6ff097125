namespace AD.Tools.ShowOnEnable;

/// <summary>Shows the black interstitial each time it is enabled in a loaded scene.</summary>
public sealed class ShowBlackAd : ShowAdBase
{
    protected override void CallAd() => ADManager.Instance.ShowBlackAd();
}
