namespace Fusewick.Engine;

/// <summary>Owns one world and runs its frame loop; the backend or a test supplies the services.</summary>
public abstract class GameHost : IDisposable
{
    protected GameHost(IClock clock, string? contentRoot)
    {
        World = new World(clock, contentRoot);
    }

    public World World { get; }

    public void Step(float unscaledDelta) => World.Step(unscaledDelta);

    public virtual void Dispose() => World.Dispose();
}
