/*
 * Attaches click and hover sounds to UI buttons and decides which key each one plays. Bind walks a
 * tree and hooks each button; the hooks look the key up when the event comes, so an override may
 * be set before or after binding. Static tables keyed by button hold the overrides and the
 * delegates, and leaving the panel removes a bound button from them.
 */
using Fusewick.Audio;
using Fusewick.Engine;
using Fusewick.Engine.UI;

namespace Fusewick.UI;

/// <summary>
/// Gives every button of a UI document its click and hover sound: a per-button override, else the
/// key its name spells, else the defaults. Keys are resolved when the sound plays.
/// </summary>
public static class UISoundToolkit
{
    public const string DefaultClickKey = "Button Click";
    public const string DefaultHoverKey = "Button Hover";
    public const string BoundClass = "ui-sound-bound";

    static readonly Dictionary<Button, string> ClickOverrides = new();
    static readonly Dictionary<Button, string> HoverOverrides = new();
    static readonly Dictionary<Button, Action> ClickHandlers = new();
    // The detach and hover callbacks of each bound button, so an unbind can take them off again.
    static readonly Dictionary<Button, (EventCallback<DetachFromPanelEvent> Detach, EventCallback<PointerEnterEvent> Enter)> PanelCallbacks = new();

    /// <summary>
    /// Empties the tables only; handlers and the marker class stay on buttons that are already
    /// bound.
    /// </summary>
    internal static void ResetStatics()
    {
        ClickOverrides.Clear();
        HoverOverrides.Clear();
        ClickHandlers.Clear();
        PanelCallbacks.Clear();
    }

    /// <summary>Binds every button under <paramref name="root"/>; binding again replaces the click handler.</summary>
    public static void Bind(VisualElement? root)
    {
        if (root is null) return;
        foreach (var button in root.Query<Button>().ToList()) BindButton(button);
    }

    static void BindButton(Button button)
    {
        // Each bind creates a new delegate, so the old one must come off by its stored reference
        // or a click would play twice.
        if (ClickHandlers.Remove(button, out var old)) button.Clicked -= old;
        Action handler = () => UISoundPlayer.PlayOrDefault(ClickKey(button), DefaultClickKey);
        button.Clicked += handler;
        ClickHandlers[button] = handler;

        // The class marks buttons whose panel callbacks are already registered; a repeated bind
        // stops here and registers no second pair.
        if (button.ClassListContains(BoundClass)) return;
        button.AddToClassList(BoundClass);
        EventCallback<DetachFromPanelEvent> detach = _ => Unbind(button);
        EventCallback<PointerEnterEvent> enter = evt => OnPointerEnter(button, evt);
        button.RegisterCallback(detach);
        button.RegisterCallback(enter);
        PanelCallbacks[button] = (detach, enter);
    }

    static void Unbind(Button button)
    {
        if (ClickHandlers.Remove(button, out var handler)) button.Clicked -= handler;
        // Overrides go too, so a button that is attached again needs them set again.
        ClickOverrides.Remove(button);
        HoverOverrides.Remove(button);
        button.RemoveFromClassList(BoundClass);
        if (PanelCallbacks.Remove(button, out var cb))
        {
            button.UnregisterCallback(cb.Detach);
            button.UnregisterCallback(cb.Enter);
        }
    }

    static void OnPointerEnter(Button button, PointerEnterEvent evt)
    {
        // Reacts only when the pointer enters the button itself, not when the event was aimed at
        // one of its children.
        if (evt.CurrentTarget is not Button current || !ReferenceEquals(evt.Target, current) || !ReferenceEquals(current, button)) return;
        // A button with a click sound of its own stays silent on hover unless it has a hover
        // override. The tutorial's page buttons, set to "Page Flip Click", are such a case.
        if (!HoverOverrides.ContainsKey(button) && ClickKey(button) != DefaultClickKey) return;
        UISoundPlayer.PlayOrDefault(HoverKey(button), DefaultHoverKey);
    }

    public static void SetClickSound(Button? button, string? key)
    {
        // An empty key is ignored, so passing null does not clear an earlier override.
        if (button is null || string.IsNullOrEmpty(key)) return;
        ClickOverrides[button] = key;
    }

    public static void SetHoverSound(Button? button, string? key)
    {
        if (button is null || string.IsNullOrEmpty(key)) return;
        HoverOverrides[button] = key;
    }

    /// <summary>The key a click on this button plays.</summary>
    public static string ClickKey(Button button)
    {
        if (ClickOverrides.TryGetValue(button, out var key)) return key;
        return ResolveSoundKeyFromName(button.Name) ?? DefaultClickKey;
    }

    /// <summary>The key a hover over this button plays (when it plays one).</summary>
    public static string HoverKey(Button button)
    {
        if (HoverOverrides.TryGetValue(button, out var key)) return key;
        if (button.Name.Contains("Hover", StringComparison.OrdinalIgnoreCase) && ResolveSoundKeyFromName(button.Name) is { } named) return named;
        return DefaultHoverKey;
    }

    public static bool IsBound(Button button) => ClickHandlers.ContainsKey(button);

    public static string? ResolveSoundKeyFromName(string? elementName)
    {
        if (string.IsNullOrEmpty(elementName)) return null;
        // The name as it stands wins over its spelled form; null means that neither is a known key
        // and the caller uses its default.
        if (UISoundPlayer.HasKey(elementName)) return elementName;
        var spelled = NameToSoundKey(elementName);
        return UISoundPlayer.HasKey(spelled) ? spelled : null;
    }

    /// <summary>"page_flip-click" → "Page Flip Click".</summary>
    public static string NameToSoundKey(string name)
    {
        if (string.IsNullOrEmpty(name)) return name;
        var parts = name.Replace('_', ' ').Replace('-', ' ').Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < parts.Length; i++)
            parts[i] = char.ToUpperInvariant(parts[i][0]) + parts[i][1..];
        return string.Join(' ', parts);
    }
}
