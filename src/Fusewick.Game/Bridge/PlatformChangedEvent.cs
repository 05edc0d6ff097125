using AdEvent;
using APK;
using Quillmere;

/// <summary>Keeps the release platform in step with the store platform the native side names.</summary>
public sealed class PlatformChangedEvent : ICmdInit
{
    public void Init() => SetPlatform.OnPlatformChanged += OnPlatformChanged;

    static void OnPlatformChanged(GamePlatform platform)
    {
        if (GameEntry.Ad is not { } ad) return;
        ad.CurrentAppPlatform = platform == GamePlatform.Harmony ? AppPlatform.Harmony : AppPlatform.Android;
    }
}
