using System.Collections;
using Fusewick.Engine;

namespace Tandrel;

/// <summary>
/// The library's clock on the host object: at the end of every frame it commits the posts queued
/// during the frame; at the start of every frame, before any other component, it raises its
/// per-frame callbacks with the frame committed last.
/// </summary>
[ExecutionOrder(int.MinValue)]
public sealed class InputTimer : Behaviour, IInputInit
{
    [SharedByCopies] readonly WaitForEndOfFrame endOfFrame = new();
    Routine? loop;

    public static InputTimer? Instance { get; private set; }

    /// <summary>The frame number at the last end-of-frame tick; 0 before the first.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Scaled seconds since start at the last tick.</summary>
    public float CurrentTime { get; private set; }

    public static event Action? OnUpdate;
    public static event Action<int>? OnUpdateWithFrame;

    /// <summary>The commits queued during this frame; the tick takes and empties it.</summary>
    internal static event Action? OnTimerTicked;

    /// <summary>The stamp of the commits running now.</summary>
    internal static int CurrentFrame { get; private set; }

    internal static void ResetStatics()
    {
        Instance = null;
        OnUpdate = null;
        OnUpdateWithFrame = null;
        OnTimerTicked = null;
        CurrentFrame = 0;
    }

    public void Init() => Instance = this;

    // Started on enable, so a host object switched off and on again keeps ticking.
    protected override void OnEnable() => loop ??= StartRoutine(Tick());

    protected override void OnDisable() => loop = null;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Update()
    {
        OnUpdateWithFrame?.Invoke(FrameCount);
        OnUpdate?.Invoke();
    }

    IEnumerator Tick()
    {
        while (true)
        {
            yield return endOfFrame;
            FrameCount = Time.FrameCount;
            CurrentTime = Time.GameTime;
            var queued = OnTimerTicked;
            OnTimerTicked = null;
            if (queued is null) continue;
            CurrentFrame = FrameCount;
            // Each commit on its own: one failing post must not take the frame's others with it.
            foreach (var commit in queued.GetInvocationList())
            {
                try { ((Action)commit)(); }
                catch (Exception e) { Log.Error($"A queued input commit failed: {e.Message}"); }
            }
        }
    }
}
