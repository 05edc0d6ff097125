namespace APK;

/// <summary>
/// What the ad layer asks of the phone. Truth-value results tell whether the call was made,
/// not whether anything was shown.
/// </summary>
public interface IPlatform
{
    bool IsFreeApp { get; }
    bool AllowVeltraQuit { get; }
    int GetAppType(object[] args);
    bool ShowRewardedVideoAd(object[] args);
    bool ShowBannerAd(object[] args);
    bool CleanPackageData(object[] args);
    bool ShowInterstitialAd(object[] args);
    bool ShowInterstitialAd2(object[] args);
    bool ShowOpenReward(object[] args);
    bool BaoXiang(object[] args);
    bool ShowAutoNative(object[] args);
    bool ShowInterstitialVideoAd(object[] args);
    bool ShowFullScreenAd(object[] args);
    bool Pay(int money, object[] args);
    bool Replenishment(object[] args);
    bool MoreWonderful(object[] args);
    bool ContactCustomerService(object[] args);
    bool PrivacyPolicy(object[] args);
    Language GetAppLanguage(object[] args);
    bool Quit(object[] args);
}
