using System.Collections;
using System.Numerics;
using Fusewick.Engine;

namespace Fusewick;

/// <summary>The small press and flip motions of the modules, as routines on scaled time.</summary>
public static class ModuleMotion
{
    /// <summary>Local y from one value to another and back, <paramref name="loops"/> legs in all (yoyo).</summary>
    public static IEnumerator LocalY(Transform target, float from, float to, float duration, int loops = 2)
    {
        for (int leg = 0; leg < loops; leg++)
        {
            float a = leg % 2 == 0 ? from : to, b = leg % 2 == 0 ? to : from;
            for (float t = 0; ; )
            {
                if (target == null) yield break;
                float k = duration > 0 ? Math.Min(t / duration, 1f) : 1f;
                var p = target.LocalPosition;
                target.LocalPosition = new Vector3(p.X, a + (b - a) * k, p.Z);
                if (k >= 1f) break;
                yield return null;
                t += Time.DeltaTime;
            }
        }
    }

    /// <summary>The local rotation (0, 0, angle) from one angle to another, then an optional wait and a callback.</summary>
    public static IEnumerator ZAngle(Transform? target, float from, float to, float duration, float pause = 0f, Action? done = null)
    {
        for (float t = 0; ; )
        {
            if (target == null) yield break;
            float k = duration > 0 ? Math.Min(t / duration, 1f) : 1f;
            target.LocalEulerAngles = new Vector3(0f, 0f, from + (to - from) * k);
            if (k >= 1f) break;
            yield return null;
            t += Time.DeltaTime;
        }
        if (pause > 0f) yield return new WaitForSeconds(pause);
        done?.Invoke();
    }
}
