/*
 * Passes ad requests on to an IPlatform object chosen from the release platform, or, with
 * simulated rewards on, turns a rewarded request straight into a message to the scene's
 * NativeMsgReceiver. Init builds the platform object and finds or adds the receiver, so the
 * settings it reads must be in place before it runs. Until a platform object exists, the
 * forwarding methods answer false or 0; the simulated path needs only the receiver.
 */
using APK;
using Fusewick.Engine;

namespace Quillmere;

/// <summary>
/// The framework's advertisement component on "Brackwater": it owns the platform object that
/// reaches the phone, and the receiver of the phone's reward messages.
/// </summary>
public sealed class AdComponent : Behaviour
{
    bool m_IsWhitePackage;
    /// <summary>
    /// Selects the platform class in InitCurrentPlatform, while m_CurrentGamePlatformType only
    /// decides whether Init calls Replenishment.
    /// </summary>
    AppPlatform m_CurrentPlatformType;
    GamePlatform m_CurrentGamePlatformType;
    bool m_SimulatedRewards;
    bool m_RewardIconEnable;
    bool m_IsNeedMuteSound;
    IPlatform? m_CurrentGamePlatform;
    NativeMsgReceiver? m_NativeMsgReceiver;

    public bool IsWhitePackage { get => m_IsWhitePackage; set => m_IsWhitePackage = value; }
    public bool IsNeedMuteSound { get => m_IsNeedMuteSound; set => m_IsNeedMuteSound = value; }

    public AppPlatform CurrentAppPlatform
    {
        get => m_CurrentPlatformType;
        set
        {
            // Storing the value does not swap the platform object; requests keep going to the old
            // one until InitCurrentPlatform runs again.
            m_CurrentPlatformType = value;
            AdUtils.Log($"[AdComponent] 设置当前发布平台为：{value}");
        }
    }

    public GamePlatform CurrentGamePlatformType { get => m_CurrentGamePlatformType; set => m_CurrentGamePlatformType = value; }

    /// <summary>On: a rewarded request succeeds at once, without any advertisement.</summary>
    public bool SimulatedRewards { get => m_SimulatedRewards; set => m_SimulatedRewards = value; }

    public bool RewardIconEnable { get => m_RewardIconEnable; set => m_RewardIconEnable = value; }

    public IPlatform? CurrentGamePlatform => m_CurrentGamePlatform;

    public NativeMsgReceiver? NativeMsgReceiver
    {
        get
        {
            // Searches only while nothing is cached, so a receiver added after setup is still
            // found on a later read.
            if (m_NativeMsgReceiver == null) m_NativeMsgReceiver = FindObjectOfType<NativeMsgReceiver>(true);
            return m_NativeMsgReceiver == null ? null : m_NativeMsgReceiver;
        }
    }

    public bool ShowInterstitialAd(object[] args) => m_CurrentGamePlatform?.ShowInterstitialAd(args ?? []) ?? false;
    public bool ShowInterstitialAd2(object[] args) => m_CurrentGamePlatform?.ShowInterstitialAd2(args ?? []) ?? false;

    /// <summary>The treasure box takes no arguments, whatever the caller passes.</summary>
    public bool BaoXiang(object[] args) => m_CurrentGamePlatform?.BaoXiang([]) ?? false;

    public int GetAppType() => m_CurrentGamePlatform?.GetAppType([]) ?? 0;
    public bool Replenishment() => m_CurrentGamePlatform?.Replenishment([]) ?? false;

    public bool ShowRewardedVideoAd(object[] args)
    {
        args ??= [];
        if (m_SimulatedRewards)
        {
            // The id must match the text key given to AddEvent: a first argument of 7 becomes "7"
            // under any system culture. Without arguments it is "", which MsgProcess refuses with
            // a warning.
            var id = args.Length > 0 ? Convert.ToString(args[0], System.Globalization.CultureInfo.InvariantCulture) ?? "" : "";
            AdUtils.Log($"[AdComponent] 模拟发送奖励，参数:{id}.");
            var receiver = NativeMsgReceiver;
            // The callback runs inside this call, so it must be registered before the request is
            // made.
            if (receiver is null) Log.Warning($"[AdComponent] No {nameof(Quillmere.NativeMsgReceiver)} to deliver reward {id}");
            else receiver.MsgProcess(id);
            return true;
        }
        return m_CurrentGamePlatform?.ShowRewardedVideoAd(args) ?? false;
    }

    /// <summary>Set up again after every command message: platform object, receiver, app type.</summary>
    public void Init()
    {
        AdUtils.Log($"[AdComponent] 白包：{m_IsWhitePackage}");
        AdUtils.Log($"[AdComponent] 模拟发送奖励：{m_SimulatedRewards}");
        AdUtils.Log($"[AdComponent] 当前游戏发布平台：{m_CurrentPlatformType}");
        AdUtils.Log($"[AdComponent] 当前游戏运营平台：{m_CurrentGamePlatformType}");
        // Must come first, because the two calls below go through the object it creates.
        InitCurrentPlatform();
        GetAppType();
        if (m_CurrentGamePlatformType == GamePlatform.Hw) Replenishment();
    }

    public void InitCurrentPlatform()
    {
        switch (m_CurrentPlatformType)
        {
            case AppPlatform.Harmony: m_CurrentGamePlatform = new PlatformHarmony(); break;
            // Keeps whatever object is already there; on a first setup that is null.
            case AppPlatform.Ios: break;
            default: m_CurrentGamePlatform = new PlatformAndroid(); break;
        }

        // Looking before adding keeps a repeated Init from creating a second receiver with its own
        // empty callback table.
        var receiver = FindObjectOfType<NativeMsgReceiver>(true);
        if (receiver is not null)
        {
            AdUtils.Log($"[AdComponent] 已有{nameof(Quillmere.NativeMsgReceiver)},无需再次添加.");
        }
        else
        {
            var root = GameObject.Find(GameEntry.RootName);
            if (root is null)
            {
                Log.Warning($"[AdComponent] No \"{GameEntry.RootName}\" to carry the {nameof(Quillmere.NativeMsgReceiver)}; rewards cannot be delivered");
            }
            else
            {
                receiver = root.AddComponent<NativeMsgReceiver>();
                AdUtils.Log($"[AdComponent] 添加{nameof(Quillmere.NativeMsgReceiver)}到{GameEntry.RootName}.");
            }
        }
        m_NativeMsgReceiver = receiver;
    }
}
