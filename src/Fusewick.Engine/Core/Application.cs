namespace Fusewick.Engine;

/// <summary>Application-level requests: quitting (which handlers may refuse once) and folders.</summary>
public sealed class ApplicationState
{
    public event Func<bool>? WantsToQuit;
    public event Action? Quitting;
    public bool QuitConfirmed { get; private set; }
    public string DataFolder { get; set; } = Path.Combine(Path.GetTempPath(), "fusewick");
    /// <summary>False when a check at start found the data folder's cache cannot be written; that was said then, so writers stay quiet.</summary>
    public bool KeepsCache { get; set; } = true;
    public bool IsHeadless { get; internal set; }

    /// <summary>
    /// Chance that no game seed fixes (a mission's seed, a sound's pitch): unseeded in a game,
    /// seeded on a headless host so that a test goes the same way every run.
    /// </summary>
    public Random Chance { get; internal set; } = new();

    /// <summary>Asks every handler; any false refuses. Returns whether the quit goes ahead.</summary>
    public bool RequestQuit()
    {
        if (QuitConfirmed) return true;
        // Handlers are called one by one because invoking the whole delegate would return just the
        // last answer. The first false ends the request, and a later request asks from the start
        // again.
        if (WantsToQuit is not null)
            foreach (Func<bool> h in WantsToQuit.GetInvocationList())
            {
                // A handler that throws counts as consent, so its failure does not block quitting.
                bool ok;
                try { ok = h(); }
                catch (Exception e) { Log.Error($"[Application] Quit handler failed: {e}"); ok = true; }
                if (!ok) return false;
            }
        // Set before Quitting is raised, so a handler that requests a quit again gets true at once
        // instead of recursing.
        QuitConfirmed = true;
        Quitting?.Invoke();
        return true;
    }
}

public static class Application
{
    static ApplicationState S => World.Require().App;
    public static void Quit() => S.RequestQuit();
    public static event Func<bool> WantsToQuit { add => S.WantsToQuit += value; remove => S.WantsToQuit -= value; }
    public static event Action Quitting { add => S.Quitting += value; remove => S.Quitting -= value; }
    public static string PersistentDataPath => S.DataFolder;
    public static bool IsHeadless => S.IsHeadless;
}
