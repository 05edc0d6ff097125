/*
 * Checks the widgets that sit beside a UI control: ad buttons, an ad toggle and an image hider.
 * Each test puts the control and the widget on one GameObject, runs a frame where the widget needs
 * to start, then works the control and reads the Java calls that BridgeWorld recorded. The tests
 * also cover release: a destroyed widget must leave no listener behind.
 */
using AD;
using AD.Tools.Buttons;
using Fusewick.Bridge;
using Fusewick.Engine;
using Fusewick.Engine.Canvas;

namespace Fusewick.Game.Tests.Bridge;

public class WidgetTests
{
    static readonly BridgeConfig Quiet = BridgeConfig.Desktop with { SimulatedRewards = false };

    [Theory]
    [InlineData(typeof(BtnBlackAD), "ShowInterstitialAd2")]
    [InlineData(typeof(BtnWhiteAD), "ShowInterstitialAd")]
    [InlineData(typeof(BtnBox), "BaoXiang")]
    public void A_button_widget_shows_its_ad_at_each_click_until_it_is_destroyed(Type widget, string method)
    {
        using var w = new BridgeWorld(Quiet);
        var go = new GameObject("Host Button");
        var button = go.AddComponent<Button>();
        var component = go.AddComponent(widget);
        // The widget binds to the button only once it has started, so a frame must pass before the
        // first press.
        w.Host.RunFrames(1);
        w.Java!.Calls.Clear();

        button.Press();
        button.Press();
        Assert.Equal(new[] { method, method }, w.Java.Methods);

        EngineObject.Destroy(component);
        // Destruction is given a frame to take effect; the third press must then leave the count
        // at 2.
        w.Host.RunFrames(1);
        button.Press();
        Assert.Equal(2, w.Java.Calls.Count);
        Assert.Equal(0, button.OnClick.ListenerCount);
    }

    [Fact]
    public void Widgets_on_objects_without_their_control_bind_nothing()
    {
        using var w = new BridgeWorld(Quiet);
        var go = new GameObject("Bare");
        go.AddComponent<BtnBlackAD>();
        go.AddComponent<ToggleBlackAD>();
        go.AddComponent<ADHideImage>();
        var never = new GameObject("Never Started");
        // Deactivated before the widget is added, so the widget is destroyed without having
        // started and has no binding to undo.
        never.SetActive(false);
        never.AddComponent<BtnWhiteAD>();
        w.Host.RunFrames(1);
        EngineObject.Destroy(go);
        EngineObject.Destroy(never);
        w.Host.RunFrames(1);
        Assert.Empty(w.Host.Errors);
    }

    [Fact]
    public void The_toggle_widget_shows_the_black_ad_when_switched_on_only()
    {
        using var w = new BridgeWorld(Quiet);
        var go = new GameObject("Sound Toggle");
        var toggle = go.AddComponent<Toggle>();
        go.AddComponent<ToggleBlackAD>();
        w.Host.RunFrames(1);
        w.Java!.Calls.Clear();

        // Three changes, on, off, on, must give two calls, as the switch to off makes none.
        toggle.IsOn = true;
        toggle.IsOn = false;
        toggle.IsOn = true;
        Assert.Equal(new[] { "ShowInterstitialAd2", "ShowInterstitialAd2" }, w.Java.Methods);
        Assert.True(toggle.IsOn);
    }

    [Fact]
    public void The_placeholder_image_is_hidden_at_creation()
    {
        using var w = new BridgeWorld(Quiet);
        var go = new GameObject("Ad Slot");
        var image = go.AddComponent<Image>();
        go.AddComponent<ADHideImage>();
        // No frame has run since the widget was added, so the hiding must happen within
        // AddComponent itself.
        Assert.False(image.Enabled);
        Assert.Equal(new Color(0, 0, 0, 0), image.Color);
    }
}
