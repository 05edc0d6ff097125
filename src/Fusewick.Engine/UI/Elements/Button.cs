namespace Fusewick.Engine.UI;

/// <summary>A text element that raises <see cref="Clicked"/> when pressed and released over it.</summary>
public class Button : TextElement
{
    public const string ButtonClassName = "vellum-button";

    public Button() : this(null) { }

    public Button(Action? clicked)
    {
        AddToClassList(ButtonClassName);
        if (clicked is not null) Clicked += clicked;
    }

    static Button? NearestButton(VisualElement? e)
    {
        for (; e is not null; e = e.Parent)
            if (e is Button b) return b;
        return null;
    }

    /// <summary>Raised after a click; handlers may remove themselves while it runs.</summary>
    public event Action? Clicked;

    protected override void OnEvent(EventBase evt)
    {
        if (evt is ClickEvent && NearestButton(evt.Target) == this)
        {
            if (!EnabledInHierarchy) return;
            var handlers = Clicked;
            if (handlers is null) return;
            foreach (Action h in handlers.GetInvocationList())
            {
                try { h(); }
                catch (Exception e) { Log.Error($"[Button] A click handler on {this} failed: {e}"); }
            }
        }
    }
}
