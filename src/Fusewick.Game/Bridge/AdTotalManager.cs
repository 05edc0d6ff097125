/// <summary>An older facade of the same entry points.</summary>
public static class AdTotalManager
{
    /// <summary>
    /// A nested static class, not an object: callers write AdTotalManager.Instance.ShowBox() and
    /// nothing is created.
    /// </summary>
    public static class Instance
    {
        public static void ShowBlackAd() => AdUtils.ShowBlackAd();
        public static void ShowWhiteAd() => AdUtils.ShowWhiteAd();
        public static void ShowBox() => AdUtils.ShowBox();
        /// <summary>
        /// The argument is not read; whatever its value, the box is shown.
        /// </summary>
        public static void Show(Addition addition) => ShowBox();

        public static void ShowRewardAd(string callBackObjectName, string callBackMethodName, string? param) =>
            AdUtils.ShowRewardAd(callBackObjectName, callBackMethodName, param);
    }
}
