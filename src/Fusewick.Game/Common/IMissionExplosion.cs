namespace Fusewick;

/// <summary>The mission room's explosion, played when the bomb has gone off.</summary>
public interface IMissionExplosion
{
    void ExplodeAnimation();
}
