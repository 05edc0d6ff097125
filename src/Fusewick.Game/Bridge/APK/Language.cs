namespace APK;

/// <summary>The app's language as the native side reports it.</summary>
public enum Language
{
    Unspecified = 0,
    ChineseSimplified = 1,
    English = 2,
}
