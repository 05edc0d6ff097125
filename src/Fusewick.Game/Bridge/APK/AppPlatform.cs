namespace APK;

/// <summary>The operating system a build is released for.</summary>
public enum AppPlatform
{
    Pc = 0,
    Android = 1,
    Ios = 2,
    Harmony = 3,
}
