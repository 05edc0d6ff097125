using APK;
using Fusewick.Bridge;
using Fusewick.Engine;
using Quillmere;

namespace Fusewick.Game.Tests.Bridge;

/// <summary>
/// A headless world started the way the game starts: the boot scene brings up the ad layer,
/// then the play-time notice loads "Launch".
/// </summary>
sealed class BridgeWorld : IDisposable
{
    public const int BootIndex = 0;
    public const int LaunchIndex = 1;

    public readonly HeadlessHost Host = new();
    public readonly RecordingJava? Java;

    public BridgeWorld(BridgeConfig? config = null, bool recordJava = true, Action? launch = null)
    {
        if (recordJava)
        {
            Java = new RecordingJava();
            Host.World.Services.Set<IJavaBridge>(Java);
        }
        Host.World.Scenes.Register("Boot", BootIndex, _ => BridgeBoot.Create(config));
        Host.World.Scenes.Register("Launch", LaunchIndex, _ => launch?.Invoke());
        SceneManager.LoadSceneAsync("Boot");
        Host.RunUntil(() => SceneManager.GetActiveScene().Name == "Launch", 10, "the boot scene to hand over to Launch");
        Host.RunFrames(1);
    }

    public AdComponent Ad => GameEntry.Ad ?? throw new InvalidOperationException("no ad component");
    public AutoAdSettings Settings => AutoAdSettings.Instance ?? throw new InvalidOperationException("no settings object");

    public IEnumerable<string> Lines(LogLevel level) => Host.LogLines.Where(l => l.Level == level).Select(l => l.Text);

    /// <summary>Log lines written while <paramref name="act"/> ran.</summary>
    public List<(LogLevel Level, string Text)> LogOf(Action act)
    {
        int before = Host.LogLines.Count;
        act();
        return Host.LogLines.Skip(before).ToList();
    }

    public void Dispose() => Host.Dispose();
}
