using System.Numerics;
using Fusewick.Engine;

namespace Fusewick;

/// <summary>The small press and flip motions of the modules, as tweens on scaled time tied to what they move.</summary>
public static class ModuleMotion
{
    /// <summary>A press: local y from one value to another and back (two yoyo legs); x and z stay.</summary>
    public static Tween PressLocalY(Transform target, float from, float to, float duration) =>
        Tween.To(() => target.LocalPosition.Y, y => target.LocalPosition = target.LocalPosition with { Y = y }, to, duration)
            .From(from)
            .SetLoops(2, LoopType.Yoyo)
            .SetLink(target);

    /// <summary>The local rotation (0, 0, angle) from one angle to another.</summary>
    public static Tweener<float> TurnZ(Transform target, float from, float to, float duration)
    {
        var tween = Tween.To(() => target.LocalEulerAngles.Z, a => target.LocalEulerAngles = new Vector3(0f, 0f, a), to, duration).From(from);
        tween.SetLink(target);
        return tween;
    }
}
