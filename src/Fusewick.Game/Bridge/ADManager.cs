/// <summary>The game's advertisement entry points. The game never learns whether an ad was shown.</summary>
public static class ADManager
{
    public static class Instance
    {
        public static void ShowBlackAd() => AdUtils.ShowBlackAd();
        public static void ShowWhiteAd() => AdUtils.ShowWhiteAd();
        public static void ShowBox() => AdUtils.ShowBox();
        public static void Show(Addition addition) => ShowBox();

        /// <summary>
        /// A rewarded video; <paramref name="onSuccess"/> runs when the reward arrives.
        /// <paramref name="onFailure"/> is accepted for the callers' sake and never called.
        /// </summary>
        public static void ShowRewardAD(Action? onSuccess, Action? onFailure) => AdUtils.ShowReward(onSuccess);

        public static void ShowRewardAD(string callBackObjectName, string callBackMethodName, string? param, Action? onFailure) =>
            AdUtils.ShowRewardAD(callBackObjectName, callBackMethodName, param);
    }
}
