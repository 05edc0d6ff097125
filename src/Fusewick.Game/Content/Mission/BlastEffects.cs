using System.Numerics;
using Fusewick.Engine;

namespace Fusewick.Content.Mission;

/// <summary>
/// What the blast does to the room while its clip plays: a white-hot flash that lights every
/// surface, the fire's orange glow, then soot dimming the van; and a jolt that shakes every
/// camera that is drawing and dies away. The light goes back to the room's own when the clip ends.
/// Between blasts its parts are not drawn at all: waiting at no size they would still cost draws.
/// </summary>
public sealed class BlastEffects : Behaviour
{
    const float ShakeTime = 1.1f;
    const float ShakeSize = 0.06f;

    static readonly Vector3 Flash = new(2.2f, 1.8f, 1.3f);
    static readonly Vector3 Fire = new(1.4f, 0.6f, 0.15f);

    Animator? animator;
    MeshRenderer[] parts = [];
    bool playing, shown = true;
    readonly List<(Transform Camera, Vector3 AtRest, Vector3 Placed)> shaken = new();

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        parts = GetComponentsInChildren<MeshRenderer>(true);
        Show(false);
    }

    protected override void LateUpdate()
    {
        bool now = animator != null && animator.IsInState(0, "Explode");
        if (now != shown) Show(now);
        if (!now)
        {
            if (playing) Stop();
            return;
        }
        playing = true;
        float t = animator!.GetCurrentStateTime(0);
        Light(t);
        Shake(t);
    }

    protected override void OnDisable()
    {
        if (playing) Stop();
    }

    void Stop()
    {
        playing = false;
        Unshake();
        RoomLighting.Apply();
    }

    void Show(bool visible)
    {
        shown = visible;
        foreach (var part in parts) part.Enabled = visible;
    }

    void Light(float t)
    {
        float flash = t < 0.05f ? t / 0.05f : MathF.Exp(-(t - 0.05f) * 6f);
        float fire = MathF.Exp(-t * 2.2f);
        float soot = Math.Clamp((t - 0.25f) / 0.9f, 0f, 1f);
        var key = ToVector(RoomLighting.KeyColor) * (1f - 0.6f * soot) + Flash * flash + Fire * fire;
        var ambient = ToVector(RoomLighting.Ambient) * (1f - 0.5f * soot) + Flash * (0.5f * flash) + Fire * (0.45f * fire);
        Shader.SetGlobalColor("_LightColor", new Color(key.X, key.Y, key.Z));
        Shader.SetGlobalColor("_AmbientColor", new Color(ambient.X, ambient.Y, ambient.Z));
    }

    void Shake(float t)
    {
        Unshake();
        if (t >= ShakeTime) return;
        float size = ShakeSize * MathF.Exp(-t * 4f) * (1f - t / ShakeTime);
        var offset = new Vector3(MathF.Sin(t * 71f), MathF.Sin(t * 53f + 1f), MathF.Sin(t * 61f + 2f)) * size;
        foreach (var camera in FindObjectsOfType<Camera>())
        {
            if (!camera.IsRendering) continue;
            var tf = camera.Transform;
            var rest = tf.LocalPosition;
            tf.LocalPosition = rest + offset;
            shaken.Add((tf, rest, tf.LocalPosition));
        }
    }

    // Takes back last frame's jolt, unless something else has placed the camera since.
    void Unshake()
    {
        foreach (var (camera, rest, placed) in shaken)
            if (camera != null && camera.LocalPosition == placed) camera.LocalPosition = rest;
        shaken.Clear();
    }

    static Vector3 ToVector(Color c) => new(c.R, c.G, c.B);
}
