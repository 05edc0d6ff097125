/*
 * Gives the game static entry points for adverts, along with the log and colour helpers.
 * Interstitials and the box go straight to the component from GameEntry.RequireAd and are skipped
 * when it is null. Rewarded videos go through AdEventManager, which keeps the success action until
 * the native side answers.
 */
using AdEvent;
using Fusewick.Engine;
using Quillmere;

/// <summary>Forwards the game's advertisement requests to the framework's ad component.</summary>
public static class AdUtils
{
    [ProcessWide("a constant table")]
    static readonly string[] HexDigits = BuildHexDigits();

    static string[] BuildHexDigits()
    {
        var digits = new string[16];
        for (int i = 0; i < 16; i++) digits[i] = "0123456789ABCDEF"[i].ToString();
        return digits;
    }

    public static void ShowBlackAd() => ShowInterstitialAd2();
    public static void ShowWhiteAd() => ShowInterstitialAd();

    public static void ShowInterstitialAd() => GameEntry.RequireAd("a white interstitial")?.ShowInterstitialAd([]);
    public static void ShowInterstitialAd2() => GameEntry.RequireAd("a black interstitial")?.ShowInterstitialAd2([]);
    public static void ShowBox() => GameEntry.RequireAd("a treasure box")?.BaoXiang([]);

    /// <summary>
    /// With a null action PostReward returns at once, so no video is requested either.
    /// </summary>
    public static void ShowReward(Action? onSuccess) => AdEventManager.PostReward(onSuccess);

    /// <summary>A rewarded video whose success sends a text message to a named scene object.</summary>
    public static void ShowReward(string callBackObjectName, string callBackMethodName, string? param) =>
        AdEventManager.PostReward(() => Messaging.SendMessage(callBackObjectName, callBackMethodName, param));

    public static void ShowRewardAD(string callBackObjectName, string callBackMethodName, string? param) =>
        ShowReward(callBackObjectName, callBackMethodName, param);

    public static void ShowRewardAd(string callBackObjectName, string callBackMethodName, string? param) =>
        ShowReward(callBackObjectName, callBackMethodName, param);

    /// <summary>Rich-text colour markup: "&lt;color=#RRGGBBAA&gt;text&lt;/color&gt;".</summary>
    public static string SetColor(string text, Color colour) =>
        "<color=#" + Hex(colour.R) + Hex(colour.G) + Hex(colour.B) + Hex(colour.A) + ">" + text + "</color>";

    static string Hex(float channel)
    {
        // Truncated like the markup always was; out-of-range values are pinned to a byte.
        float scaled = channel * 255f;
        // The cast drops the fraction: 0.5 scales to 127.5 and gives 127. NaN is tested first
        // because Clamp would let it through.
        int v = float.IsNaN(scaled) ? 0 : (int)Math.Clamp(scaled, 0f, 255f);
        // High four bits first, then the low four: 127 splits into 7 and 15, giving "7F".
        return HexDigits[v >> 4] + HexDigits[v & 15];
    }

    public static string Log(string message)
    {
        // The full name is needed because plain Log means this method here.
        Fusewick.Engine.Log.Info(message);
        return message;
    }
}
