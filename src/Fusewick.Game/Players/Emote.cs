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
}
