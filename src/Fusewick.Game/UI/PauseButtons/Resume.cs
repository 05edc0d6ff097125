/*
 * Sets the time scale back to 1 on a click, undoing the 0 set by Pause.
 */
using Fusewick.Engine;
using Fusewick.Engine.Canvas;

namespace Fusewick.UI;

/// <summary>Lets game time run again.</summary>
public sealed class Resume : Behaviour
{
    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(OnClick);

    static void OnClick() => Time.TimeScale = 1f;
}
