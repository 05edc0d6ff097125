using Quillmere;

namespace AdEvent;

/// <summary>One rewarded request: the id the native side answers with, and what runs on success.</summary>
public sealed class AutoEvent : IEquatable<AutoEvent>
{
    public string EventId { get; set; } = Guid.NewGuid().ToString("D");
    public Action? Action { get; set; }

    /// <summary>Asks the ad component for a rewarded video carrying this event's id.</summary>
    public void PostEvent() => GameEntry.RequireAd("a rewarded video")?.ShowRewardedVideoAd([EventId]);

    public void Release() => AdEventManager.ReleaseEvent(this);

    public bool Equals(AutoEvent? other) => other is not null && EventId == other.EventId;
    public override bool Equals(object? obj) => obj is AutoEvent e && Equals(e);
    public override int GetHashCode() => EventId.GetHashCode(StringComparison.Ordinal);
}
