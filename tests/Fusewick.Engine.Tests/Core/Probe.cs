/*
 * Supplies behaviours that tests attach to objects to observe the engine. Probe writes its
 * lifecycle callbacks to a list that several probes may share, RoutineRunner passes a test's
 * iterator to StartRoutine, and Holder with its Tally data gives copying a range of field kinds to
 * handle.
 */
using System.Collections;
using Fusewick.Engine;

namespace Fusewick.Engine.Tests.Core;

/// <summary>Records its callbacks into a shared journal.</summary>
public class Probe : Behaviour
{
    public List<string> Journal = new();
    public string Tag2 = "";

    /// <summary>
    /// The empty default tag gives notes such as ":Awake"; the tag "menu" gives "menu:Awake".
    /// </summary>
    void Note(string what) => Journal.Add($"{Tag2}:{what}");
    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}

public class RoutineRunner : Behaviour
{
    public Routine Run(IEnumerator body) => StartRoutine(body);
}

public class Holder : Behaviour
{
    public GameObject? Target;
    public Transform? OtherTransform;
    public Holder? Peer;
    public List<GameObject> Many = new();
    public int[] Numbers = { 1, 2, 3 };
    public Dictionary<string, GameObject> ByName = new(StringComparer.OrdinalIgnoreCase);
    public HashSet<EngineObject> Seen = new(ReferenceEqualityComparer.Instance);
    [CopiedPerInstance] public Tally Own = new();
    [SharedByCopies] public Tally Common = new();
    public event Action? Changed;
    /// <summary>
    /// Outside its class an event can only be subscribed to or unsubscribed from, so tests need
    /// this to see whether it has listeners.
    /// </summary>
    public bool HasListeners => Changed is not null;
    public void Raise() => Changed?.Invoke();
}

public sealed class Tally
{
    public int Count;
    public GameObject? Marker;
}
