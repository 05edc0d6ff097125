using AdEvent;
using APK;
using Fusewick.Engine;
using Fusewick.Engine.Canvas;
using Quillmere;

/// <summary>
/// The ad layer's settings object of the boot scene. The native side configures the layer by
/// sending text commands to its <see cref="Receiver"/>; at start it sends itself its own script.
/// </summary>
[ExecutionOrder(int.MinValue)]
public sealed class AutoAdSettings : Behaviour
{
    public const string ObjectName = "AutoAdSettings";

    /// <summary>Raised after every command message, also when a line of it failed.</summary>
    public static event Action? OnRefresh;

    static AutoAdSettings? instance;

    internal static void ResetStatics()
    {
        OnRefresh = null;
        instance = null;
    }

    public static AutoAdSettings? Instance => instance == null ? null : instance;

    /// <summary>Scene data: simulated rewards at start-up.</summary>
    public bool 模拟激励;
    public Ori orientation;
    /// <summary>Scene data: the store or operator platform at start-up.</summary>
    public GamePlatform platform;

    public GamePlatform Platform { get => platform; set => platform = value; }
    public Ori Orientation { get => orientation; set => orientation = value; }

    public bool EyePanelActive
    {
        get => EyeManager.Instance?.Enabled ?? false;
        set { if (EyeManager.Instance is { } eye) eye.Enabled = value; }
    }

    protected override void Awake()
    {
        if (Instance is not null && !ReferenceEquals(instance, this))
        {
            DestroyImmediate(this);
            return;
        }
        DontDestroyOnLoad(GameObject);
        instance = this;
        GameObject.Name = ObjectName;
        orientation = InitOrientation();
        Log.Info($"[AutoAdSettings] {orientation}");
    }

    protected override void OnEnable() => OnRefresh += RefreshOther;
    protected override void OnDisable() => OnRefresh -= RefreshOther;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Start()
    {
        var script = "SetPlatform " + platform;
        if (模拟激励) script += "\nReward True";
        Receiver(script);
    }

    /// <summary>One command message: each line runs on its own, then the layer refreshes once.</summary>
    public void Receiver(string msg)
    {
        try
        {
            foreach (var line in (msg ?? "").Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries))
                CmdManager.Execute(line);
        }
        finally
        {
            RaiseRefresh();
        }
    }

    static void RaiseRefresh()
    {
        var handlers = OnRefresh;
        if (handlers is null) return;
        foreach (Action h in handlers.GetInvocationList())
        {
            try { h(); }
            catch (Exception e) { Log.Error($"[AutoAdSettings] Refresh handler {h.Method.Name} failed: {e}"); }
        }
    }

    /// <summary>Copies the platform into the ad component.</summary>
    public void Init()
    {
        if (GameEntry.Ad is { } ad) ad.CurrentGamePlatformType = platform;
    }

    void RefreshOther()
    {
        // The channel's own refresh is best effort: either step failing leaves the other to run.
        try { Init(); } catch (Exception) { }
        try { GameEntry.Ad?.Init(); } catch (Exception) { }
    }

    /// <summary>Portrait when the screen is at least as tall as it is wide.</summary>
    public static Ori InitOrientation()
    {
        var screen = CanvasSystem.Current?.ScreenSize ?? CanvasSystem.DefaultScreenSize;
        return OrientationOf(screen.X, screen.Y);
    }

    public static Ori OrientationOf(float width, float height) => height >= width ? Ori.Portrait : Ori.Landscape;
}
