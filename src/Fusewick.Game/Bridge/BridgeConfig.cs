using APK;

namespace Fusewick.Bridge;

/// <summary>The boot scene's settings for the ad layer.</summary>
public sealed record BridgeConfig
{
    /// <summary>
    /// The desktop has no ad service, so rewards are simulated: the mission's reward buttons
    /// give their help at once instead of waiting for an advertisement that cannot come.
    /// </summary>
    public static readonly BridgeConfig Desktop = new();

    public GamePlatform Platform { get; init; } = GamePlatform.Google;
    public bool SimulatedRewards { get; init; } = true;
    public bool LoadNextScene { get; init; } = true;
}
