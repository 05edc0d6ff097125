using Fusewick.Engine;

/// <summary>
/// What an overlay object looks like: its text and style class. The overlay's canvas only takes
/// the touches; <see cref="MobileInputSkin"/> draws each labelled object over its rectangle.
/// </summary>
public sealed class MobileInputLabel : Behaviour
{
    public string text = "";
    public string styleClass = "";
    /// <summary>A second, smaller line under the text (a key hint, an advertisement mark).</summary>
    public string hint = "";
}
