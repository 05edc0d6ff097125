using Fusewick.Engine;
using Fusewick.Engine.Canvas;

namespace Tandrel;

/// <summary>Keeps at most one event system alive: its own one stands down when another is active.</summary>
internal sealed class EventSystemCtrl : Behaviour
{
    public EventSystem? es;

    protected override void OnEnable()
    {
        if (es is null) es = GameObject.GetComponentInChildren<EventSystem>();
        if (es is null) return;
        int others = 0;
        foreach (var other in FindObjectsOfType<EventSystem>())
            if (!ReferenceEquals(other, es) && other.GameObject.Scene is { IsLoaded: true }) others++;
        es.GameObject.SetActive(others == 0);
    }
}
