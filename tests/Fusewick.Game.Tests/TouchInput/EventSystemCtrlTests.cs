/*
 * Checks how EventSystemCtrl decides whether its own event system runs: it stands down if another
 * is active and is switched on if there is none. The decision falls when the controls object is
 * activated, so each test builds everything first and activates last.
 */
using Fusewick.Engine;
using Fusewick.Engine.Canvas;
using Tandrel;

namespace Fusewick.Game.Tests.TouchInput;

public class EventSystemCtrlTests
{
    [Fact]
    public void Its_own_event_system_stands_down_when_another_one_is_active()
    {
        using var w = new TouchWorld();
        new GameObject("Scene EventSystem").AddComponent<EventSystem>();
        var controls = new GameObject("Controls");
        controls.SetActive(false);
        var own = new GameObject("Own EventSystem", controls.Transform);
        own.AddComponent<EventSystem>();
        controls.AddComponent<EventSystemCtrl>();
        controls.SetActive(true);

        Assert.False(own.ActiveSelf);
    }

    [Fact]
    public void Alone_it_switches_its_own_event_system_on()
    {
        using var w = new TouchWorld();
        var own = new GameObject("Own EventSystem");
        var es = own.AddComponent<EventSystem>();
        own.SetActive(false);
        var controls = new GameObject("Controls");
        controls.SetActive(false);
        // The event system is not a child of the controls here, so it is handed over through the
        // field.
        controls.AddComponent<EventSystemCtrl>().es = es;
        controls.SetActive(true);

        Assert.True(own.ActiveSelf);
    }
}
