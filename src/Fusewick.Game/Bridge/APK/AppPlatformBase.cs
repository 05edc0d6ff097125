/*
 * Turns the game's ad, payment and quit requests into Java calls looked up by method name. The
 * operations go through the Call and CallStatic wrappers into Guarded, which fetches the current
 * activity, runs the call and turns an exception into the default value. A derived platform
 * supplies LogFailure and may override single operations. The app type is kept between calls,
 * because it is read from the native side only early in the run.
 */
using System.Globalization;
using Fusewick.Engine;
using M = APK.Constant.AdMethodName;

namespace APK;

/// <summary>
/// A platform object: each operation is a call of a Java method on the current activity.
/// A call that fails never reaches the game; it is logged and gives false or a default value.
/// </summary>
public abstract class AppPlatformBase : IPlatform
{
    const float AppTypeWindowSeconds = 30f;

    /// <summary>The last app type read from the native side.</summary>
    protected int m_AppType;

    // A bridge with no native layer would otherwise repeat the same warning at every ad.
    readonly HashSet<string> reportedUnavailable = new(StringComparer.Ordinal);

    /// <summary>
    /// The left side must run first, since it refreshes the field the right side reads. "0" gives
    /// true, "-1" and "2" give false; a failed read also leaves 0 and gives true.
    /// </summary>
    public virtual bool IsFreeApp => GetAppType([]) != -1 && m_AppType == 0;

    public virtual bool AllowVeltraQuit
    {
        get
        {
            // Zero means allowed. A failed call yields the default 0 as well, so without a native
            // layer quitting is allowed.
            int r = Call<int>(M.AllowVeltraQuit, []);
            AdUtils.Log($"[{GetType().Name}] 允许Veltra退出？：{r == 0}，返回值为：{r}");
            return r == 0;
        }
    }

    public virtual bool Replenishment(object[] args) => Call(M.Replenishment, args ?? []);

    public virtual int GetAppType(object[] args)
    {
        // Past 30 seconds the native side is not asked again: the last value read is returned, or
        // 0 if there was none.
        if (Time.RealtimeSinceStartup > AppTypeWindowSeconds) return m_AppType;
        var text = Call<string>(M.GetAppType, []);
        // "-1" parses, while null, " 1" and "1.0" all become 0.
        m_AppType = int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var type) ? type : 0;
        return m_AppType;
    }

    public virtual bool Pay(int money, object[] args) => Call(M.Pay, args);
    public virtual bool ShowBannerAd(object[] args) => Call(M.ShowBannerAd, args);
    public virtual bool ShowFullScreenAd(object[] args) => Call(M.ShowFullScreenAd, args);
    public virtual bool ShowInterstitialAd(object[] args) => Call(M.ShowInterstitialAd, args);
    public virtual bool ShowInterstitialAd2(object[] args) => Call(M.ShowInterstitialAd2, args);
    public virtual bool ShowOpenReward(object[] args) => Call(M.ShowOpenReward, args);
    public virtual bool BaoXiang(object[] args) => Call(M.BaoXiang, args);
    public virtual bool ShowAutoNative(object[] args) => Call(M.ShowAutoNative, args);
    public virtual bool ShowInterstitialVideoAd(object[] args) => Call(M.ShowInterstitialVideoAd, args);
    public virtual bool ShowRewardedVideoAd(object[] args) => Call(M.ShowRewardedVideoAd, args);
    public virtual bool MoreWonderful(object[] args) => Call(M.MoreWonderful, args);
    public virtual bool ContactCustomerService(object[] args) => Call(M.ContactCustomerService, args);
    public virtual bool PrivacyPolicy(object[] args) => Call(M.PrivacyPolicy, args);

    public virtual Language GetAppLanguage(object[] args)
    {
        int value = Call<int>(M.GetAppLanguage, args ?? []);
        // An undefined number such as 7 becomes Unspecified, and so does the 0 of a failed call.
        return Enum.IsDefined(typeof(Language), value) ? (Language)value : Language.Unspecified;
    }

    public virtual bool Quit(object[] args)
    {
        // When the native side allows it, the engine quits and the arguments are ignored;
        // otherwise Java is asked to quit.
        if (AllowVeltraQuit)
        {
            Application.Quit();
            return true;
        }
        if (args is null || args.Length == 0) return Call(M.Quit, []);
        // Only a boxed int matches, so a long or the text "0" falls through to the warning.
        // Arguments after the first are dropped.
        if (args[0] is int code) return Call(M.Quit, [code]);
        Log.Warning($"[{GetType().Name}] Quit takes a 32-bit integer, not \"{args[0]}\"; nothing was called");
        return false;
    }

    public virtual bool CleanPackageData(object[] args) => Call(M.CleanPackageData, args);

    /// <summary>"空" for no arguments, otherwise each argument followed by ";".</summary>
    public static string GetArgsStr(object[]? args)
    {
        if (args is null || args.Length == 0) return "空";
        var sb = new System.Text.StringBuilder();
        // The invariant culture keeps 1.5 as "1.5" on every system. A null element adds only its
        // ";", so [1, null] gives "1;;".
        foreach (var a in args) sb.Append(Convert.ToString(a, CultureInfo.InvariantCulture)).Append(';');
        return sb.ToString();
    }

    /// <summary>
    /// True means the Java method returned without throwing; false is the default that Guarded
    /// gives after an exception.
    /// </summary>
    protected bool Call(string method, object[] args)
        => Guarded(JavaCallKind.Instance, method, args, a => { a.Call(method, args ?? []); return true; });

    protected T? Call<T>(string method, object[] args)
        => Guarded(JavaCallKind.InstanceWithResult, method, args, a => a.Call<T>(method, args ?? []));

    protected bool CallStatic(string method, object[] args)
        => Guarded(JavaCallKind.Static, method, args, a => { a.CallStatic(method, args ?? []); return true; });

    protected T? CallStatic<T>(string method, object[] args)
        => Guarded(JavaCallKind.StaticWithResult, method, args, a => a.CallStatic<T>(method, args ?? []));

    /// <summary>One call on the current activity; a failure is reported and gives the default.</summary>
    T? Guarded<T>(JavaCallKind kind, string method, object[] args, Func<IJavaObject, T> call)
    {
        try
        {
            // The activity lookup stays inside the try because the desktop bridge throws right
            // there. It is repeated for each call, so a bridge supplied later by the world is
            // picked up.
            return call(DesktopJavaBridge.Current.GetCurrentActivity());
        }
        catch (Exception e)
        {
            Report(kind, method, args, e);
            return default;
        }
    }

    void Report(JavaCallKind kind, string method, object[]? args, Exception e)
    {
        // The left test keeps other exceptions out of the set, so those are logged each time. A
        // missing native layer is logged once per method name and platform object, whatever the
        // arguments.
        if (e is NativeLayerUnavailableException && !reportedUnavailable.Add(method)) return;
        LogFailure(kind, method, GetArgsStr(args), e.Message);
    }

    /// <summary>Writes the failure line of one Java call.</summary>
    protected abstract void LogFailure(JavaCallKind kind, string method, string args, string message);
}
