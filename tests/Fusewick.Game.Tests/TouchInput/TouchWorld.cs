using Fusewick.Engine;
using Tandrel;
using TouchState = Tandrel.InputState;

namespace Fusewick.Game.Tests.TouchInput;

/// <summary>A headless world with the touch library started, as the program starts it.</summary>
sealed class TouchWorld : IDisposable
{
    public readonly HeadlessHost Host = new();

    public TouchWorld(bool start = true)
    {
        TandrelResources.Register(Host.World);
        if (start) InputCtrl.Init();
    }

    public int Frame => Time.FrameCount;

    public void Dispose() => Host.Dispose();
}

/// <summary>A control whose posts the test schedules: each frame's update sends what is queued for it.</summary>
sealed class Probe : InputBase
{
    public string key = "Probe";
    public readonly Queue<(TouchState state, object? value)> posts = new();
    public int Releases;

    public override string InputKey { get => key; set => key = value; }

    public void PostNow(TouchState state, object? value) => PostValue(state, value);

    protected override void Update()
    {
        while (posts.Count > 0)
        {
            var (state, value) = posts.Dequeue();
            PostValue(state, value);
        }
    }

    public override void Release() => Releases++;
}

/// <summary>Asks a question during every frame's update and writes the answers down.</summary>
sealed class Reader : Behaviour
{
    public Func<object?> Ask = () => null;
    public readonly List<object?> Answers = new();

    protected override void Update() => Answers.Add(Ask());
}

/// <summary>A hideable control for the show-on-request tests.</summary>
sealed class HideableProbe : DisplayableInputBase
{
    public string key = "Hideable";
    public int Releases;

    public override string InputKey { get => key; set => key = value; }

    public void PostNow(TouchState state, object? value) => PostValue(state, value);

    public override void Release()
    {
        Releases++;
        PostValue(TouchState.Release, false);
    }
}
