using Fusewick.Engine;

namespace APK;

/// <summary>
/// HarmonyOS: six operations go to <see cref="CallHarmony"/>, which reaches nothing, and report
/// success; the rest are the same Java calls as on Android.
/// </summary>
public sealed class PlatformHarmony : AppPlatformBase
{
    public override bool ShowInterstitialAd(object[] args) => CallHarmony("ChaPing", args);
    public override bool ShowInterstitialAd2(object[] args) => CallHarmony("ChaPing", args);
    public override bool ShowOpenReward(object[] args) => CallHarmony("StartGame", args);

    public override bool ShowRewardedVideoAd(object[] args)
    {
        string? id = args is { Length: > 0 } ? Convert.ToString(args[0], System.Globalization.CultureInfo.InvariantCulture) : null;
        return CallHarmony("GameVideo", [id!]);
    }

    public override bool CleanPackageData(object[] args) => CallHarmony("SetZhuXiao", args);
    public override bool PrivacyPolicy(object[] args) => CallHarmony("YinSi", args);

    /// <summary>The HarmonyOS side has no entry points for these, so the call goes nowhere.</summary>
    static bool CallHarmony(string methodName, object[] args) => true;

    protected override void LogFailure(JavaCallKind kind, string method, string args, string message)
    {
        if (kind == JavaCallKind.StaticWithResult)
            Log.Warning($"[PlatformHarmony] 调用Android层参数为【{args}】的静态方法【{method}】时发生错误：{message}");
        else
            Log.Info("[PlatformHarmony] 调用Android层参数为【" + args + "】的方法【" + method + "】时发生错误：" + message);
    }
}
