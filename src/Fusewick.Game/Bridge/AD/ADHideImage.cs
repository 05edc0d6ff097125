using Fusewick.Engine;
using Fusewick.Engine.Canvas;

namespace AD;

/// <summary>Hides the placeholder image an advertisement slot keeps in the layout.</summary>
public sealed class ADHideImage : Behaviour
{
    protected override void Awake()
    {
        var image = GetComponent<Image>();
        if (image is null) return;
        image.Enabled = false;
        image.Color = new Color(0, 0, 0, 0);
    }
}
