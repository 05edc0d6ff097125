using Fusewick.Engine;

namespace Fusewick.Bridge;

/// <summary>
/// The tags the ad and platform layer's log lines begin with. On the desktop there is no ad service
/// or phone behind the layer, so its lines (a failed native call at every start, say) are for the log
/// file, not for the player's console.
/// </summary>
public static class BridgeLog
{
    [ProcessWide("a constant table")]
    public static readonly string[] Tags =
    [
        "[AdComponent]", "[AdEventManager]", "[AntiAddictionComponent]", "[AutoAdSettings]", "[CmdManager]",
        "[EyePanel]", "[GameEntry]", "[NativeMsgReceiver]", "[PlatformAndroid]", "[PlatformHarmony]",
        "[Reward]", "[SetOrientation]", "[SetPlatform]",
    ];
}
