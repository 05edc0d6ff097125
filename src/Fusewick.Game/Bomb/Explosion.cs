using System.Collections;
using System.Numerics;
using Fusewick.Engine;

/// <summary>
/// The mission room's explosion: a fireball that swells from the bomb and fades. The finish
/// sequence plays it when the bomb ran out of time or health.
/// </summary>
public sealed class Explosion : Behaviour
{
    /// <summary>The fireball object, hidden until the explosion plays.</summary>
    public Transform? Effect;
    public float Duration = 1.4f;
    public float StartScale = 0.05f;
    public float EndScale = 4f;

    Routine? playing;

    public int PlayCount { get; private set; }
    public bool IsPlaying => playing is not null;

    public void ExplodeAnimation()
    {
        PlayCount++;
        if (playing is not null) StopRoutine(playing);
        playing = Effect != null ? StartRoutine(Play(Effect)) : null;
    }

    IEnumerator Play(Transform effect)
    {
        effect.GameObject.SetActive(true);
        for (float t = 0; t < Duration; t += Time.DeltaTime)
        {
            float k = t / Duration;
            // Fast swell, slow settle.
            float s = StartScale + (EndScale - StartScale) * (1f - (1f - k) * (1f - k));
            effect.LocalScale = new Vector3(s);
            yield return null;
        }
        effect.GameObject.SetActive(false);
        playing = null;
    }
}
