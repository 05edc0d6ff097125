using Fusewick.Engine;

namespace Quillmere;

/// <summary>The framework's components, found on its root object "Brackwater".</summary>
public static class GameEntry
{
    public const string RootName = "Brackwater";

    static AdComponent? ad;
    static AntiAddictionComponent? antiAddiction;
    static World? warnedIn;

    internal static void ResetStatics()
    {
        ad = null;
        antiAddiction = null;
        warnedIn = null;
    }

    /// <summary>The ad component, or null when the framework was never brought up.</summary>
    public static AdComponent? Ad
    {
        get
        {
            if (ad == null && World.HasCurrent) ad = EngineObject.FindObjectOfType<AdComponent>(true);
            return ad == null ? null : ad;
        }
    }

    public static AntiAddictionComponent? AntiAddiction
    {
        get
        {
            if (antiAddiction == null && World.HasCurrent) antiAddiction = EngineObject.FindObjectOfType<AntiAddictionComponent>(true);
            return antiAddiction == null ? null : antiAddiction;
        }
    }

    /// <summary>The ad component; its absence is reported once per world and the caller goes on.</summary>
    internal static AdComponent? RequireAd(string what)
    {
        var found = Ad;
        if (found is null && World.HasCurrent && !ReferenceEquals(warnedIn, World.Current))
        {
            warnedIn = World.Current;
            Log.Warning($"[GameEntry] No ad component on \"{RootName}\"; {what} and later requests show nothing");
        }
        return found;
    }
}
