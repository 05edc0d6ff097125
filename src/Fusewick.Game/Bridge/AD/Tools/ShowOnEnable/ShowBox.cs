namespace AD.Tools.ShowOnEnable;

/// <summary>Shows the treasure box each time it is enabled in a loaded scene.</summary>
public sealed class ShowBox : ShowAdBase
{
    protected override void CallAd() => ADManager.Instance.ShowBox();
}
