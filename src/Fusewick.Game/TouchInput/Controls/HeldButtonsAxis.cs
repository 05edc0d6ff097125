namespace Tandrel;

/// <summary>
/// A group of held buttons, each with a direction: posts every frame the sum of the held buttons'
/// directions since its last post. Build it inactive, set its buttons, then activate it.
/// </summary>
public abstract class HeldButtonsAxis<T> : InputBase, IDisplayable where T : struct
{
    public sealed class Entry
    {
        internal ButtonInput? button;
        public T direct;
    }

    public string key = "Move";
    public bool autoHide;
    public Entry[] buttons = Array.Empty<Entry>();
    T value;

    public override string InputKey { get => key; set => key = value; }
    public bool DisplayWhenRequest => autoHide;

    public bool Display
    {
        get => GameObject.ActiveInHierarchy;
        set => GameObject.SetActive(value);
    }

    protected abstract T Add(T a, T b);

    /// <summary>What a frame's sum is posted as.</summary>
    protected virtual T Posted(T sum) => sum;

    protected override void OnAwake()
    {
        foreach (var entry in buttons)
        {
            if (entry?.button is null) continue;
            var direct = entry.direct;
            entry.button.OnHeld.AddListener(() => value = Add(value, direct));
        }
    }

    protected override void Update()
    {
        PostValue(InputState.Input, Posted(value));
        value = default;
    }

    public override void Release()
    {
        value = default;
        PostValue(InputState.Release, default(T));
    }
}
