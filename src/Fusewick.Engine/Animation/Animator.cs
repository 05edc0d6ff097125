namespace Fusewick.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/>'s states on the transforms below its object. Each
/// layer has one current state whose clip time advances every frame by the scaled delta; later
/// layers write over earlier ones. <see cref="Play"/> switches a layer's state, <see cref="Advance"/>
/// with zero time applies the pose at once, and triggers move a layer along its transitions.
/// </summary>
public sealed class Animator : Behaviour
{
    sealed class LayerState
    {
        public AnimatorState? State;
        public float Time;
    }

    AnimatorController? controller;
    LayerState[] layers = [];
    HashSet<string> triggers = new(StringComparer.Ordinal);
    Dictionary<string, Transform?> bound = new(StringComparer.Ordinal);

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            ResetLayers();
        }
    }

    /// <summary>Playback speed of every layer.</summary>
    public float Speed { get; set; } = 1f;

    public int LayerCount => controller?.Layers.Count ?? 0;

    protected override void Awake()
    {
        // A copy made from a template must not share the template's lookups.
        triggers = new HashSet<string>(StringComparer.Ordinal);
        bound = new Dictionary<string, Transform?>(StringComparer.Ordinal);
        ResetLayers();
    }

    void ResetLayers()
    {
        bound.Clear();
        triggers.Clear();
        var c = controller;
        layers = new LayerState[c?.Layers.Count ?? 0];
        for (int i = 0; i < layers.Length; i++)
        {
            var layer = c!.Layers[i];
            layers[i] = new LayerState { State = layer.DefaultState is { } d ? layer.FindState(d) : null };
        }
    }

    public bool HasState(int layer, string stateName)
    {
        if (controller is null || layer < 0 || layer >= controller.Layers.Count || string.IsNullOrEmpty(stateName)) return false;
        return controller.Layers[layer].FindState(stateName) is not null;
    }

    /// <summary>
    /// Switches to a state at a normalized time (0 = its start). Layer -1 takes the first layer
    /// that has the state. An unknown state is a warning and changes nothing.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        if (layers.Length != LayerCount) ResetLayers();
        if (layer < 0)
        {
            for (int i = 0; i < LayerCount; i++)
                if (HasState(i, stateName)) { layer = i; break; }
        }
        if (layer < 0 || !HasState(layer, stateName))
        {
            Log.Warning($"[Animator] State '{stateName}' could not be found on '{GameObject.Name}'.");
            return;
        }
        var state = controller!.Layers[layer].FindState(stateName)!;
        var ls = layers[layer];
        ls.State = state;
        float length = state.Clip?.Length ?? 0f;
        ls.Time = float.IsFinite(normalizedTime) ? Math.Clamp(normalizedTime, 0f, 1f) * length : 0f;
    }

    public string? GetCurrentStateName(int layer) => layer >= 0 && layer < layers.Length ? layers[layer].State?.Name : null;

    /// <summary>Seconds into the current state's clip.</summary>
    public float GetCurrentStateTime(int layer) => layer >= 0 && layer < layers.Length ? layers[layer].Time : 0f;

    public bool IsInState(int layer, string stateName) => GetCurrentStateName(layer) == stateName;

    /// <summary>A trigger stays set until a transition consumes it or it is reset.</summary>
    public void SetTrigger(string name)
    {
        if (!string.IsNullOrEmpty(name)) triggers.Add(name);
    }

    public void ResetTrigger(string name) => triggers.Remove(name);

    public bool IsTriggerSet(string name) => triggers.Contains(name);

    protected override void Update() => Advance(Time.DeltaTime * Speed);

    /// <summary>Moves every layer on by <paramref name="seconds"/> (0 applies the current poses at once) and writes the poses.</summary>
    public void Advance(float seconds)
    {
        if (controller is null) return;
        if (layers.Length != LayerCount) ResetLayers();
        if (!float.IsFinite(seconds) || seconds < 0f) seconds = 0f;
        for (int i = 0; i < layers.Length; i++)
        {
            var ls = layers[i];
            var layer = controller.Layers[i];
            if (ls.State is null) continue;
            ls.Time += seconds * ls.State.Speed;
            FollowTransitions(layer, ls);
            Apply(ls);
        }
    }

    void FollowTransitions(AnimatorLayer layer, LayerState ls)
    {
        // A handful of hops at most, so a cycle of triggers cannot hang a frame.
        for (int hop = 0; hop < 8 && ls.State is { } state; hop++)
        {
            float length = state.Clip?.Length ?? 0f;
            bool ended = state.Clip is null || !state.Clip.Loop && ls.Time >= length;
            AnimatorState? next = null;
            foreach (var t in state.Transitions)
            {
                if (!triggers.Contains(t.Trigger) || t.WaitForEnd && !ended) continue;
                next = layer.FindState(t.Destination);
                if (next is null) continue;
                triggers.Remove(t.Trigger);
                break;
            }
            float carry = 0f;
            if (next is null && ended && state.Next is { } after && state.Clip is not null)
            {
                next = layer.FindState(after);
                carry = MathF.Max(0f, ls.Time - length);
            }
            if (next is null) return;
            // A trigger starts its state from the beginning; a clip running into its next state carries the rest of the frame.
            ls.State = next;
            ls.Time = carry;
        }
    }

    void Apply(LayerState ls)
    {
        var clip = ls.State?.Clip;
        if (clip is null) return;
        float length = clip.Length;
        float t = clip.Loop && length > 0f ? ls.Time % length : MathF.Min(ls.Time, length);
        var curves = clip.Curves;
        for (int i = 0; i < curves.Count; i++)
        {
            var curve = curves[i];
            var target = Resolve(curve.Path);
            if (target is null) continue;
            var v = curve.Sample(t);
            switch (curve.Channel)
            {
                case PoseChannel.LocalPosition: target.LocalPosition = v; break;
                case PoseChannel.LocalEulerAngles: target.LocalEulerAngles = v; break;
                case PoseChannel.LocalScale: target.LocalScale = v; break;
            }
        }
    }

    Transform? Resolve(string path)
    {
        if (bound.TryGetValue(path, out var t) && t != null) return t;
        t = path.Length == 0 ? Transform : Transform.Find(path);
        bound[path] = t;
        return t;
    }
}
