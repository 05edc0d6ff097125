namespace AD.Tools.ShowOnEnable;

/// <summary>Shows the white interstitial each time it is enabled in a loaded scene.</summary>
public sealed class ShowWhiteAD : ShowAdBase
{
    protected override void CallAd() => ADManager.Instance.ShowWhiteAd();
}
