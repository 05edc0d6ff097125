namespace Tandrel;

/// <summary>The base offered for further hideable controls.</summary>
internal abstract class DisplayableInputBase : InputBase, IDisplayable
{
    public bool autoHide;

    public bool DisplayWhenRequest => autoHide;

    public bool Display
    {
        get => GameObject.ActiveSelf;
        set => GameObject.SetActive(value);
    }
}
