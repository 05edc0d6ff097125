using Fusewick.Engine;
using Fusewick.Engine.Canvas;

namespace AD.Tools;

/// <summary>Makes an advertisement request each time the button on its object is clicked.</summary>
public abstract class BtnAdBase : Behaviour
{
    protected Button? btn;

    protected override void Start()
    {
        btn = GetComponent<Button>();
        btn?.OnClick.AddListener(OnClick);
    }

    protected override void OnDestroy() => btn?.OnClick.RemoveListener(OnClick);

    protected abstract void OnClick();
}
