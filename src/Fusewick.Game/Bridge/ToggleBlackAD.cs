using Fusewick.Engine;
using Fusewick.Engine.Canvas;

/// <summary>Shows the black interstitial each time the toggle on its object is switched on.</summary>
public sealed class ToggleBlackAD : Behaviour
{
    Toggle? toggle;

    protected override void Start()
    {
        toggle = GetComponent<Toggle>();
        toggle?.OnValueChanged.AddListener(OnValueChanged);
    }

    protected override void OnDestroy() => toggle?.OnValueChanged.RemoveListener(OnValueChanged);

    static void OnValueChanged(bool isOn)
    {
        if (isOn) ADManager.Instance.ShowBlackAd();
    }
}
