using System.Numerics;

namespace Fusewick.Engine;

/// <summary>Tweens of the things the game moves most: positions, angles and a camera's field of view. Each is linked to its target.</summary>
public static class TweenExtensions
{
    public static Tweener<Vector3> TweenPosition(this Transform t, Vector3 end, float duration)
        => Linked(Tween.To(() => t.Position, v => t.Position = v, end, duration), t);

    public static Tweener<Vector3> TweenLocalPosition(this Transform t, Vector3 end, float duration)
        => Linked(Tween.To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration), t);

    /// <summary>World Euler angles, each angle tweened as a plain number (no shortest-path wrapping).</summary>
    public static Tweener<Vector3> TweenEulerAngles(this Transform t, Vector3 end, float duration)
        => Linked(Tween.To(() => t.EulerAngles, v => t.EulerAngles = v, end, duration), t);

    public static Tweener<Vector3> TweenLocalScale(this Transform t, Vector3 end, float duration)
        => Linked(Tween.To(() => t.LocalScale, v => t.LocalScale = v, end, duration), t);

    public static Tweener<float> TweenFieldOfView(this Camera camera, float end, float duration)
        => Linked(Tween.To(() => camera.FieldOfView, v => camera.FieldOfView = v, end, duration), camera);

    static Tweener<T> Linked<T>(Tweener<T> tween, EngineObject target) where T : struct
    {
        tween.SetLink(target);
        return tween;
    }
}
