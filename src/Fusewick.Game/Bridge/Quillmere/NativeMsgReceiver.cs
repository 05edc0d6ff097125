using System.Text.RegularExpressions;
using Fusewick.Engine;

namespace Quillmere;

/// <summary>
/// Receives the native side's success messages, addressed to "Brackwater" by method name with
/// the request's event id as text, and runs the callback registered for that id.
/// </summary>
public sealed partial class NativeMsgReceiver : Behaviour
{
    readonly Dictionary<string, Action<string>> m_MsgDic = new(StringComparer.Ordinal);

    public bool AddEvent(string id, Action<string> callback)
    {
        if (string.IsNullOrEmpty(id) || m_MsgDic.ContainsKey(id)) return false;
        m_MsgDic[id] = callback;
        return true;
    }

    public bool RemoveEvent(string id) => !string.IsNullOrEmpty(id) && m_MsgDic.Remove(id);

    public bool HasEvent(string id) => !string.IsNullOrEmpty(id) && m_MsgDic.ContainsKey(id);

    /// <summary>Delivers a success; the callback stays registered, so a repeated message rewards again.</summary>
    public bool MsgProcess(string? id)
    {
        if (string.IsNullOrEmpty(id))
        {
            Log.Warning($"[NativeMsgReceiver] 发放奖励【{"null or empty"}】失败.");
            return false;
        }
        Log.Info($"[NativeMsgReceiver] 发送奖励，参数:{id}.");
        if (!m_MsgDic.TryGetValue(id, out var callback))
        {
            Log.Error($"[NativeMsgReceiver] 发放奖励{id}失败.");
            return false;
        }
        try
        {
            callback(id);
            return true;
        }
        catch (Exception e)
        {
            // The reward's own failure must not travel back into the platform layer.
            Log.Error($"[NativeMsgReceiver] Reward callback for {id} failed: {e}");
            return false;
        }
    }

    public void OnRewardedVideoAdSuccess(string msg) => MsgProcess(msg);
    public void OnPaySuccess(string msg) => MsgProcess(msg);
    public void OnBannerAdSuccess(string msg) => MsgProcess(msg);
    public void OnFullScreeAdSuccess(string msg) => MsgProcess(msg);

    public void ClearArgs() { }

    public static bool IsNumber(string text) => Digits().IsMatch(text ?? "");

    [GeneratedRegex("^[0-9]*$")]
    private static partial Regex Digits();
}
