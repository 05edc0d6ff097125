using Fusewick.Engine;

namespace Fusewick;

/// <summary>
/// The Mute player's emote wheel as far as the player relies on it: it is open while the wheel
/// key is held, blocks world interaction while open and in the frame of a choice, and hands the
/// chosen emote over. Its drawing belongs to the wheel's own canvas.
/// </summary>
public sealed class EmotesWheel : Behaviour
{
    bool isSetup;
    bool inputActive;
    bool isOpen;
    int blockedFrame = -1;

    public InputActions? Actions { get; private set; }
    public event Action<Emote>? OnEmotePerformed;
    public event Action? OnSegmentHovered;
    public event Action? OnSegmentClicked;

    public bool IsOpen => isOpen;
    public bool BlocksWorldInteraction => isOpen || blockedFrame == Time.FrameCount;

    public void Setup()
    {
        if (isSetup) return;
        isSetup = true;
        Actions = new InputActions();
        Actions.Player.EmoteWheel.Started += _ => { if (inputActive) isOpen = true; };
        Actions.Player.EmoteWheel.Canceled += _ => isOpen = false;
    }

    public void SetInputActive(bool active)
    {
        inputActive = active;
        if (Actions is null) return;
        if (active) Actions.Player.Enable();
        else
        {
            Actions.Player.Disable();
            isOpen = false;
        }
    }

    /// <summary>A segment under the pointer changed.</summary>
    public void HoverSegment() => OnSegmentHovered?.Invoke();

    /// <summary>An emote segment was clicked: the wheel closes and the emote goes to the player.</summary>
    public void ChooseEmote(Emote emote)
    {
        blockedFrame = Time.FrameCount;
        OnSegmentClicked?.Invoke();
        isOpen = false;
        OnEmotePerformed?.Invoke(emote);
    }

    protected override void OnDestroy() => Actions?.Dispose();
}
