using Fusewick.Engine;
using Quillmere;

/// <summary>Marks a game scene: the framework's loading panel and log canvas have no place there.</summary>
public sealed class GameScene : Behaviour
{
    protected override void Start()
    {
        var antiAddiction = GameEntry.AntiAddiction;
        if (antiAddiction is null) return;
        antiAddiction.HideLoadingPanel();
        antiAddiction.HideLogCanvas();
    }
}
