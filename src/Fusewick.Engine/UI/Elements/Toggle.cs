/*
 * Keeps a boolean that clicks flip, and mirrors it as the Checked pseudo state on both the toggle
 * and its checkmark. OnEvent assigns Value, whose setter stores through SetValueWithoutNotify and
 * then dispatches a change event. Calling SetValueWithoutNotify directly updates the same state
 * silently.
 */
namespace Fusewick.Engine.UI;

/// <summary>A check box with a label: a click flips <see cref="Value"/> and sends a change event.</summary>
public class Toggle : VisualElement
{
    public const string ToggleClassName = "vellum-toggle";
    public const string CheckmarkClassName = "vellum-toggle-checkmark";

    bool value;

    public Toggle() : this("") { }

    public Toggle(string label)
    {
        AddToClassList(ToggleClassName);
        Checkmark = new VisualElement { Name = "Checkmark", PickingMode = PickingMode.Ignore };
        Checkmark.AddToClassList(CheckmarkClassName);
        LabelElement = new Label(label) { Name = "Label", PickingMode = PickingMode.Ignore };
        Add(Checkmark);
        Add(LabelElement);
    }

    public VisualElement Checkmark { get; }
    public Label LabelElement { get; }

    public string Text
    {
        get => LabelElement.Text;
        set => LabelElement.Text = value;
    }

    public bool Value
    {
        get => value;
        set
        {
            // Assigning the current value ends here, so no change event goes out.
            if (this.value == value) return;
            bool old = this.value;
            SetValueWithoutNotify(value);
            // Sent after the state is stored, so handlers that read Value see the new one.
            Dispatch(new ChangeEvent<bool>(old, value));
        }
    }

    public void SetValueWithoutNotify(bool newValue)
    {
        value = newValue;
        SetPseudoState(PseudoStates.Checked, newValue);
        Checkmark.SetPseudoState(PseudoStates.Checked, newValue);
    }

    protected override void OnEvent(EventBase evt)
    {
        // The event's target is not checked, so a click bubbling up from a descendant flips the
        // toggle too.
        if (evt is ClickEvent && EnabledInHierarchy && ReferenceEquals(evt.CurrentTarget, this)) Value = !Value;
    }
}
