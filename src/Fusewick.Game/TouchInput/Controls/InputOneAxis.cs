namespace Tandrel;

/// <summary>
/// A one-axis group of held buttons: posts every frame the sum of the held buttons' directions
/// since its last post. Build it inactive, set its buttons, then activate it.
/// </summary>
public class InputOneAxis : InputBase, IDisplayable
{
    public sealed class Entry
    {
        internal ButtonInput? button;
        public float direct;
    }

    public string key = "Move";
    public bool autoHide;
    public Entry[] buttons = Array.Empty<Entry>();
    float value;

    public override string InputKey { get => key; set => key = value; }
    public bool DisplayWhenRequest => autoHide;

    public bool Display
    {
        get => GameObject.ActiveInHierarchy;
        set => GameObject.SetActive(value);
    }

    protected override void OnAwake()
    {
        foreach (var entry in buttons)
        {
            if (entry?.button is null) continue;
            var direct = entry.direct;
            entry.button.OnHeld.AddListener(() => value += direct);
        }
    }

    protected override void Update()
    {
        PostValue(InputState.Input, value);
        value = 0f;
    }

    public override void Release()
    {
        value = 0f;
        PostValue(InputState.Release, 0f);
    }
}
