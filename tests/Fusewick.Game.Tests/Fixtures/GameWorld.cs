using Fusewick.Engine;
using Fusewick.Game.Tests.Bridge;
using Fusewick.Utility;

namespace Fusewick.Game.Tests.Fixtures;

/// <summary>
/// A headless world with the game's content registered, started at "Launch" the way the boot
/// scene hands over, and stepped by the test. Records every state change it sees.
/// </summary>
internal sealed class GameWorld : IDisposable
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

    /// <summary>The phone's Java layer, recording every call (the advertisements among them).</summary>
    public RecordingJava? Java { get; private set; }

    /// <summary>Starts from the boot scene, as the executable does, with the Java layer recorded.</summary>
    public GameWorld StartFromBoot(int maxFrames = 60)
    {
        Java = new RecordingJava();
        Host.World.Services.Set<APK.IJavaBridge>(Java);
        SceneManager.LoadSceneAsync(GameContent.BootScene);
        return WaitForMenu(maxFrames);
    }

    /// <summary>Loads "Launch" and runs until the controller has reached the menu.</summary>
    public GameWorld StartAtLaunch(int maxFrames = 30)
    {
        SceneManager.LoadSceneAsync(Scenes.LAUNCH);
        return WaitForMenu(maxFrames);
    }

    public int JavaCalls(string method) => Java?.Methods.Count(m => m == method) ?? 0;

    GameWorld WaitForMenu(int maxFrames)
    {
        Host.RunUntil(() => GameManager.Singleton != null, maxFrames, "the controller to be created");
        Game.OnStateChanged += (prev, next) => States.Add((prev, next));
        RunUntilState(GameState.Menu, maxFrames);
        return this;
    }

    public void RunUntilState(GameState state, int maxFrames = 60) =>
        Host.RunUntil(() => GameManager.Singleton?.State == state, maxFrames, $"the game state {state}");

    public void RunFrames(int n) => Host.RunFrames(n);

    /// <summary>Presses <paramref name="key"/> for one frame and lets it go.</summary>
    public void Tap(Key key)
    {
        var input = InputSystem.Of(Host.World).Pending;
        input.SetKey(key, true);
        RunFrames(1);
        input.SetKey(key, false);
    }

    /// <summary>A canvas button carrying a button behaviour of the game (pause, resume, back to menu).</summary>
    public static Engine.Canvas.Button CanvasButton<T>(string name) where T : Behaviour, new()
    {
        var canvas = new GameObject(name + " Canvas");
        canvas.AddComponent<Engine.Canvas.Canvas>();
        var go = new GameObject(name, canvas.Transform);
        go.AddComponent<Engine.Canvas.Image>();
        var button = go.AddComponent<Engine.Canvas.Button>();
        go.AddComponent<T>();
        return button;
    }

    public void Dispose() => Host.Dispose();
}
