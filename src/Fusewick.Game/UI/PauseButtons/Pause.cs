using Fusewick.Engine;
using Fusewick.Engine.Canvas;

namespace Fusewick.UI;

/// <summary>Stops game time (every scaled wait holds) and shows the white interstitial.</summary>
public sealed class Pause : Behaviour
{
    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(OnClick);

    static void OnClick()
    {
        Time.TimeScale = 0f;
        ADManager.Instance.ShowWhiteAd();
    }
}
