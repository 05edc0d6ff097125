using System.Numerics;
using Fusewick.Engine;
using Fusewick.UI.Art;
using Fusewick.Utility;

namespace Fusewick.Content.Mission;

/// <summary>
/// The bomb going off: a white-hot core and a fireball that billows out of the case, a flat
/// shock ring, pieces of the case and its modules thrown across the van, and dark smoke that
/// swells and rolls up under the roof. Everything waits at no size; the clip "Explode" plays it
/// when the trigger fires, and <see cref="BlastEffects"/> lights the room and shakes the cameras.
/// Every part is drawn by the Blind view's white overlay too, so the Blind player sees the blast white.
/// </summary>
internal static class ExplosionTemplate
{
    public const float Length = 1.6f;
    const int Billows = 6, SmokePuffs = 10, Debris = 16;
    const float Gravity = 9.8f;

    [ProcessWide("a constant table")]
    static readonly Color[] FireColours = [Palette.Hex(0xFF8A1F), Palette.Hex(0xE0533F), Palette.Hex(0xFFB238)];
    [ProcessWide("a constant table")]
    static readonly Color[] DebrisColours =
        [Palette.Hex(0x22222B), Palette.Hex(0xC9A227), Palette.Hex(0x22222B), Palette.Red, Palette.Blue, Palette.Mint, Palette.Yellow];

    /// <summary>Builds the explosion at <paramref name="position"/>, the bomb's middle, inside a room whose floor is at y = 0.</summary>
    public static GameObject Build(Vector3 position)
    {
        var go = new GameObject("Explosion");
        go.Transform.Position = position;
        var random = new SeededRandom(0x0B1A57);
        var hidden = new AnimationClip("Hidden");
        var blast = new AnimationClip("Explode");

        var fireball = Ball("Fireball", go.Transform, 0.5f, Fire(Palette.Hex(0xFF7A1A)), 20, 14, inside: true);
        Ball("Core", fireball.Transform, 0.35f, Parts.Unlit(Palette.Hex(0xFFF6D8)), 12, 8, inside: true);
        Grow(hidden, blast, "Fireball", (0f, 0.05f), (0.15f, 1.4f), (0.45f, 1.7f), (0.85f, 1.2f), (1.15f, 0f));
        // White-hot first, showing through the fire, then sinking into it.
        Grow(hidden, blast, "Fireball/Core", (0f, 1.6f), (0.06f, 1.5f), (0.25f, 0.9f), (0.7f, 0.6f));

        for (int i = 0; i < Billows; i++)
        {
            string name = $"Billow {i + 1}";
            Ball(name, go.Transform, 0.3f, Fire(FireColours[i % FireColours.Length]), 12, 8);
            var reach = Around(i, Billows, 0.3f) * random.Range(0.45f, 0.7f);
            float peak = random.Range(0.18f, 0.32f);
            Grow(hidden, blast, name, (0f, 0f), (0.04f, 0.6f), (peak, random.Range(1.4f, 1.9f)), (peak + 0.45f, 1.1f), (1.05f + 0.08f * (i % 3), 0f));
            blast.AddCurve(new PoseCurve(name, PoseChannel.LocalPosition,
                new Keyframe(0f, Vector3.Zero), new Keyframe(peak, reach), new Keyframe(1.2f, reach * 1.3f + new Vector3(0, 0.35f, 0))));
        }

        var ring = new GameObject("Shock Ring", go.Transform);
        Parts.Draw(ring, DoubleSided(MeshBuilder.Torus(0.5f, 0.05f, 360f, 28, 5, "Shock Ring")), Parts.Unlit(Palette.Hex(0xFFE9A8)));
        Grow(hidden, blast, "Shock Ring", (0f, 0.1f), (0.3f, 5f), (0.42f, 6f), (0.5f, 0f));

        for (int i = 0; i < SmokePuffs; i++)
        {
            string name = $"Smoke {i + 1}";
            var shade = Color.Lerp(Palette.Hex(0x5A5460), Palette.Hex(0x8E8896), random.NextFloat());
            Ball(name, go.Transform, 0.5f, Parts.Lit(shade), 16, 10);
            // Straight up to the roof, then out along it, over the seats' heads.
            var column = Around(i, SmokePuffs, 0f);
            var rise = column * random.Range(0.15f, 0.4f) + new Vector3(0, random.Range(0.95f, 1.15f), 0);
            var spread = column * random.Range(0.6f, 1.1f) + new Vector3(0, 1.2f, 0);
            float start = random.Range(0.12f, 0.3f);
            Grow(hidden, blast, name, (0f, 0f), (start, 0f), (start + 0.25f, 0.5f), (0.9f, random.Range(0.9f, 1.1f)), (Length - 0.05f, 1.25f), (Length, 0f));
            blast.AddCurve(new PoseCurve(name, PoseChannel.LocalPosition,
                new Keyframe(0f, Vector3.Zero), new Keyframe(start, rise * 0.1f), new Keyframe(0.9f, rise), new Keyframe(Length, spread)));
        }

        for (int i = 0; i < Debris; i++)
        {
            string name = $"Debris {i + 1}";
            var piece = new GameObject(name, go.Transform);
            var size = new Vector3(random.Range(0.04f, 0.1f), random.Range(0.015f, 0.04f), random.Range(0.04f, 0.09f));
            Parts.Draw(piece, MeshBuilder.Cube(size, name), Parts.Lit(DebrisColours[i % DebrisColours.Length]));
            piece.Transform.LocalScale = Vector3.Zero;
            hidden.AddCurve(new PoseCurve(name, PoseChannel.LocalScale, new Keyframe(0f, Vector3.Zero)));
            blast.AddCurve(new PoseCurve(name, PoseChannel.LocalScale, new Keyframe(0f, Vector3.Zero), new Keyframe(0.03f, Vector3.One)));
            Throw(blast, name, position, random);
        }

        // In the white overlay too, so the Blind player sees the blast as a white burst over its dark view.
        foreach (var r in go.GetComponentsInChildren<MeshRenderer>(true)) r.RenderingLayerMask |= RenderingLayers.WhiteOverlay;

        var controller = new AnimatorController("Explosion");
        var layer = controller.BaseLayer;
        layer.AddState("Idle", hidden).OnTrigger(Explosion.ExplodeTrigger, "Explode");
        var explode = layer.AddState("Explode", blast);
        explode.Next = "Idle";
        explode.OnTrigger(Explosion.ExplodeTrigger, "Explode");
        layer.DefaultState = "Idle";
        go.AddComponent<Animator>().Controller = controller;
        go.AddComponent<Explosion>();
        go.AddComponent<BlastEffects>();
        return go;
    }

    /// <summary>
    /// A sphere waiting at no size; one that may swallow a camera (the fireball round the Blind
    /// player's camera on the bomb) is seen from inside as well.
    /// </summary>
    static GameObject Ball(string name, Transform parent, float radius, Material material, int segments, int rings, bool inside = false)
    {
        var go = new GameObject(name, parent);
        var mesh = MeshBuilder.Sphere(radius, segments, rings, name);
        Parts.Draw(go, inside ? DoubleSided(mesh) : mesh, material);
        go.Transform.LocalScale = Vector3.Zero;
        return go;
    }

    /// <summary>Fire glows by itself and still takes the flash's light, so it shows its round shape.</summary>
    static Material Fire(Color colour) => Parts.Glowing(colour, colour * 0.65f);

    // A mirrored copy winds the other way round, so its faces show from the inside.
    static Mesh DoubleSided(Mesh mesh) =>
        MeshBuilder.Combine([(mesh, Matrix4x4.Identity), (mesh, Matrix4x4.CreateScale(-1f, 1f, 1f))], name: mesh.Name);

    /// <summary>Keys the uniform scale of <paramref name="path"/> over the blast; the idle clip holds it at nothing.</summary>
    static void Grow(AnimationClip hidden, AnimationClip blast, string path, params (float Time, float Scale)[] keys)
    {
        hidden.AddCurve(new PoseCurve(path, PoseChannel.LocalScale, new Keyframe(0f, Vector3.Zero)));
        var frames = new Keyframe[keys.Length];
        for (int i = 0; i < keys.Length; i++) frames[i] = new Keyframe(keys[i].Time, new Vector3(keys[i].Scale));
        blast.AddCurve(new PoseCurve(path, PoseChannel.LocalScale, frames));
    }

    /// <summary>The <paramref name="i"/>th of <paramref name="n"/> directions round the vertical, tipped up by <paramref name="rise"/>.</summary>
    static Vector3 Around(int i, int n, float rise)
    {
        float a = MathF.Tau * i / n + 0.4f;
        return Vector3.Normalize(new Vector3(MathF.Cos(a), rise, MathF.Sin(a)));
    }

    /// <summary>
    /// A piece thrown up and out, falling under gravity, spinning, and coming to rest where it
    /// meets the floor or a wall of the van (<paramref name="origin"/> is where the blast sits in it).
    /// </summary>
    static void Throw(AnimationClip blast, string path, Vector3 origin, SeededRandom random)
    {
        float a = random.Range(0f, MathF.Tau), up = random.Range(0.3f, 0.85f);
        float flat = MathF.Sqrt(1f - up * up);
        var velocity = new Vector3(MathF.Cos(a) * flat, up, MathF.Sin(a) * flat) * random.Range(2.5f, 4.5f);
        var spin = new Vector3(random.Range(-900f, 900f), random.Range(-900f, 900f), random.Range(-900f, 900f));
        float floor = 0.02f - origin.Y, roof = VanInterior.RoofY - 0.05f - origin.Y;
        float side = VanInterior.HalfWidth - 0.06f;
        float back = VanInterior.MidX - VanInterior.Length / 2f + 0.06f, front = VanInterior.MidX + VanInterior.Length / 2f - 0.06f;

        const int steps = 16;
        var moves = new Keyframe[steps + 1];
        var turns = new Keyframe[steps + 1];
        var at = Vector3.Zero;
        float restedAt = -1f;
        for (int k = 0; k <= steps; k++)
        {
            float t = Length * k / steps;
            if (restedAt < 0f)
            {
                var p = velocity * t + new Vector3(0, -0.5f * Gravity * t * t, 0);
                p.Y = MathF.Min(p.Y, roof);
                p.Z = Math.Clamp(p.Z, -side - origin.Z, side - origin.Z);
                p.X = Math.Clamp(p.X, back - origin.X, front - origin.X);
                if (p.Y <= floor)
                {
                    p.Y = floor;
                    restedAt = t;
                }
                at = p;
            }
            moves[k] = new Keyframe(t, at);
            turns[k] = new Keyframe(t, spin * (restedAt < 0f ? t : restedAt));
        }
        blast.AddCurve(new PoseCurve(path, PoseChannel.LocalPosition, moves));
        blast.AddCurve(new PoseCurve(path, PoseChannel.LocalEulerAngles, turns));
    }
}
