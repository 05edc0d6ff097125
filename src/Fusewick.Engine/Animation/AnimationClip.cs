using System.Numerics;

namespace Fusewick.Engine;

/// <summary>One keyframe of a pose curve: a time in seconds and a value.</summary>
public readonly record struct Keyframe(float Time, Vector3 Value);

public enum PoseChannel { LocalPosition, LocalEulerAngles, LocalScale }

/// <summary>A keyframed value of one transform below the animated object, found by its path ("Hand/Finger 1").</summary>
public sealed class PoseCurve
{
    readonly List<Keyframe> keys = new();

    public PoseCurve(string path, PoseChannel channel, params Keyframe[] keyframes)
    {
        Path = path ?? "";
        Channel = channel;
        foreach (var k in keyframes) Add(k);
    }

    public string Path { get; }
    public PoseChannel Channel { get; }
    public IReadOnlyList<Keyframe> Keys => keys;
    public float EndTime => keys.Count == 0 ? 0f : keys[^1].Time;

    public PoseCurve Add(Keyframe key)
    {
        int i = keys.FindIndex(k => k.Time > key.Time);
        if (i < 0) keys.Add(key);
        else keys.Insert(i, key);
        return this;
    }

    /// <summary>The value at a time, linear between keys and held before the first and after the last.</summary>
    public Vector3 Sample(float time)
    {
        if (keys.Count == 0) return Vector3.Zero;
        if (time <= keys[0].Time) return keys[0].Value;
        for (int i = 1; i < keys.Count; i++)
        {
            if (time > keys[i].Time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            float span = b.Time - a.Time;
            return span <= 0f ? b.Value : Vector3.Lerp(a.Value, b.Value, (time - a.Time) / span);
        }
        return keys[^1].Value;
    }
}

/// <summary>A named set of pose curves played over a length, once or looping.</summary>
public sealed class AnimationClip
{
    readonly List<PoseCurve> curves = new();
    float? length;

    public AnimationClip(string name, bool loop = false)
    {
        Name = name;
        Loop = loop;
    }

    public string Name { get; }
    public bool Loop { get; set; }
    public IReadOnlyList<PoseCurve> Curves => curves;

    // Read by the animator every frame, so a plain loop.
    float LastKeyTime()
    {
        float end = 0f;
        for (int i = 0; i < curves.Count; i++) end = i == 0 ? curves[i].EndTime : MathF.Max(end, curves[i].EndTime);
        return end;
    }

    /// <summary>Seconds; the last keyframe's time unless set.</summary>
    public float Length
    {
        get => length ?? LastKeyTime();
        set => length = MathF.Max(0f, value);
    }

    public AnimationClip AddCurve(PoseCurve curve)
    {
        curves.Add(curve);
        return this;
    }

    /// <summary>A clip that holds one pose: each listed transform at a local position and Euler angles.</summary>
    public static AnimationClip Pose(string name, params (string path, Vector3 position, Vector3 euler)[] parts)
    {
        var clip = new AnimationClip(name);
        foreach (var (path, position, euler) in parts)
        {
            clip.AddCurve(new PoseCurve(path, PoseChannel.LocalPosition, new Keyframe(0f, position)));
            clip.AddCurve(new PoseCurve(path, PoseChannel.LocalEulerAngles, new Keyframe(0f, euler)));
        }
        return clip;
    }
}
