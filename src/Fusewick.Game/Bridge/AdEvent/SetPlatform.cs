/*
 * Logs or replaces the platform held by AutoAdSettings and tells subscribers of the change.
 */
using APK;
using Fusewick.Engine;

namespace AdEvent;

/// <summary>"SetPlatform [GamePlatform]": the store or operator the build runs on.</summary>
public sealed class SetPlatform : ICmdExecutor
{
    public static event Action<GamePlatform>? OnPlatformChanged;

    /// <summary>
    /// Drops all subscribers; they must subscribe again to hear later changes.
    /// </summary>
    internal static void ResetStatics() => OnPlatformChanged = null;

    public void Execute(string[] args)
    {
        CommandArgs.RequireAtMostOne(args, nameof(SetPlatform));
        var settings = AutoAdSettings.Instance ?? throw new InvalidOperationException("no AutoAdSettings object");
        if (args.Length == 0)
        {
            Log.Info("[SetPlatform] Current Platform:" + settings.platform);
            return;
        }
        var platform = CommandArgs.ParseEnum<GamePlatform>(args[0]);
        settings.platform = platform;
        // Raised after the field is set, so handlers that read the settings see the new value; it
        // also fires when the platform is unchanged.
        OnPlatformChanged?.Invoke(platform);
    }
}
