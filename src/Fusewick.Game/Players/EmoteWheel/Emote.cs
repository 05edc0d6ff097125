using Fusewick.Engine;

namespace Fusewick;

/// <summary>One hand emote: the finger state of the right hand, optionally the left hand's, and each hand's pose state.</summary>
public sealed class Emote
{
    public string identifier = "";
    public string animation = "";
    public bool twoHanded;
    public string twoHandAnimation = "";
    public string rightHandParentAnimation = "";
    public string leftHandParentAnimation = "";
    public Sprite? icon;
    /// <summary>The words shown under the icon on the wheel.</summary>
    public string label = "";
}

/// <summary>A ring of emotes on the wheel; its segments are keyed by <see cref="name"/>, never "Categories".</summary>
public sealed class EmoteCategory
{
    public string name = "";
    public string identifier = "";
    public Sprite? icon;
    public Emote[] emotes = Array.Empty<Emote>();
    public string label = "";
}

/// <summary>Every category the wheel offers, in ring order.</summary>
public sealed class EmotesProfile
{
    public EmoteCategory[] categories = Array.Empty<EmoteCategory>();
}
