using Fusewick;
using Fusewick.Engine;

/// <summary>The mission room's explosion: fires the trigger "Explode" of the state machine on its object.</summary>
public sealed class Explosion : Behaviour, IMissionExplosion
{
    public const string ExplodeTrigger = "Explode";

    public int PlayCount { get; private set; }

    public void ExplodeAnimation()
    {
        PlayCount++;
        var animator = GetComponent<Animator>();
        if (animator != null) animator.SetTrigger(ExplodeTrigger);
        else Log.Warning("[Explosion] No animator on the explosion object.");
    }
}
