/*
 * Gathers as constants the Java method names for the platform operations. IJavaObject finds a
 * method by its text, so a misspelt value here would compile and surface only when the call is
 * made.
 */
namespace APK;

public static class Constant
{
    /// <summary>The Java method behind each platform operation.</summary>
    public static class AdMethodName
    {
        public const string BaoXiang = "BaoXiang";
        public const string ShowOpenReward = "ShowOpenReward";
        public const string GetAppType = "GetAppType";
        public const string AllowVeltraQuit = "AllowVeltraQuit";
        public const string ShowFullScreenAd = "ShowFullScreenAd";
        public const string ShowRewardedVideoAd = "ShowRewardedVideoAd";
        public const string ShowInterstitialAd = "ShowInterstitialAd";
        public const string ShowInterstitialAd2 = "ShowInterstitialAd2";
        public const string ShowAutoNative = "ShowAutoNative";
        public const string ShowInterstitialVideoAd = "ShowInterstitialVideoAd";
        public const string ShowBannerAd = "ShowBannerAd";
        public const string MoreWonderful = "MoreWonderful";
        /// <summary>
        /// The one entry whose value differs from its identifier: the Java method is "ShowContact".
        /// Deriving the name from the constant, as nameof would, breaks this call.
        /// </summary>
        public const string ContactCustomerService = "ShowContact";
        public const string PrivacyPolicy = "PrivacyPolicy";
        public const string CleanPackageData = "CleanPackageData";
        public const string Pay = "Pay";
        public const string Replenishment = "Replenishment";
        public const string GetAppLanguage = "GetAppLanguage";
        public const string Quit = "Quit";
    }
}
