using Fusewick.Engine;
using Fusewick.Utility;

namespace Fusewick.Game.Tests.Fixtures;

/// <summary>
/// A headless world with the game's content registered, started at "Launch" the way the boot
/// scene hands over, and stepped by the test. Records every state change it sees.
/// </summary>
public sealed class GameWorld : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly List<(GameState Prev, GameState Next)> States = new();
    public readonly List<string> ScenesLoaded = new();

    public GameWorld(float fixedDelta = 1f / 60f)
    {
        Host = new HeadlessHost(fixedDelta);
        GameContent.Register(Host.World);
        Host.World.Scenes.Loaded += s => ScenesLoaded.Add(s.Name);
    }

    public GameManager Game => GameManager.Singleton ?? throw new InvalidOperationException("no game controller");

    /// <summary>Loads "Launch" and runs until the controller has reached the menu.</summary>
    public GameWorld StartAtLaunch(int maxFrames = 30)
    {
        SceneManager.LoadSceneAsync(Scenes.LAUNCH);
        Host.RunUntil(() => GameManager.Singleton != null, 5, "the controller to be created");
        Game.OnStateChanged += (prev, next) => States.Add((prev, next));
        RunUntilState(GameState.Menu, maxFrames);
        return this;
    }

    public void RunUntilState(GameState state, int maxFrames = 60) =>
        Host.RunUntil(() => GameManager.Singleton?.State == state, maxFrames, $"the game state {state}");

    public void RunFrames(int n) => Host.RunFrames(n);

    public void Dispose() => Host.Dispose();
}
