using System.Numerics;

namespace Tandrel;

/// <summary>A two-axis group of held buttons: posts every frame the summed direction, normalised.</summary>
public class InputTwoAxis : InputBase, IDisplayable
{
    public sealed class Entry
    {
        internal ButtonInput? button;
        public Vector2 direct;
    }

    public string key = "Move";
    public bool autoHide;
    public Entry[] buttons = Array.Empty<Entry>();
    Vector2 value;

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
        PostValue(InputState.Input, StickMath.Normalised(value));
        value = Vector2.Zero;
    }

    public override void Release()
    {
        value = Vector2.Zero;
        PostValue(InputState.Release, Vector2.Zero);
    }
}
