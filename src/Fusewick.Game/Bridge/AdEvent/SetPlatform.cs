/*
 * Shows or stores the platform in AutoAdSettings and announces each successful set.
 */
using APK;
using Fusewick.Engine;

namespace AdEvent;

/// <summary>"SetPlatform [GamePlatform]": the store or operator the build runs on.</summary>
public sealed class SetPlatform : ICmdExecutor
{
    public static event Action<GamePlatform>? OnPlatformChanged;

    internal static void ResetStatics() => OnPlatformChanged = null;

    public void Execute(string[] args) => CommandArgs.ShowOrSet(args, nameof(SetPlatform),
        static () => AutoAdSettings.Instance ?? throw new InvalidOperationException("no AutoAdSettings object"),
        static settings => "Current Platform:" + settings.platform,
        static (settings, arg) =>
        {
            // Takes "Oppo" in exact case or "102"; a number that names no member is stored too.
            var platform = CommandArgs.ParseEnum<GamePlatform>(arg);
            settings.platform = platform;
            // Raised after the store, so handlers see the new value in the settings.
            OnPlatformChanged?.Invoke(platform);
        });
}
