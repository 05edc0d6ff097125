using System.Numerics;
using Fusewick.Content.Models;
using Fusewick.Engine;
using Fusewick.UI.Art;

namespace Fusewick.Content.Players;

/// <summary>
/// The seated monkey of the menus in three dimensions, drawn to their proportions: a big round
/// head with a pale face mask and muzzle, big eyes and a wide smile, a round body with a pale
/// belly, arms from the shoulders to the hands and legs over the seat's edge, all rimmed in the
/// menus' ink. The mark of its role: headphones for the Deaf monkey, a taped mouth for the Mute
/// one, dark glasses for the Blind one. The head is one mesh on its own object so it turns with
/// the look and hides from its own camera whole.
/// </summary>
internal static class MonkeyModel
{
    /// <summary>The head's radius; the face is laid out in parts of it, as the menus draw it.</summary>
    const float R = 0.2f;

    /// <summary>The ink line round the monkey's shapes.</summary>
    public const float OutlineWidth = 0.014f;

    static readonly Color Fur = Palette.Fur;
    static readonly Color Limb = Palette.FurDark;
    static readonly Color Face = Palette.Face;
    static readonly Color Belly = Palette.Hex(0xE8C39E);
    static readonly Color EarInside = Palette.Hex(0xE8B895);
    static readonly Color Dark = Palette.Hex(0x2B1A10);
    static readonly Color Nose = Palette.FurDark;
    static readonly Color Cheek = Palette.Hex(0xF2A7A0);
    static readonly Color PhoneBand = Palette.Hex(0x2F5FA8);
    static readonly Color PhonePad = Palette.Blue;
    static readonly Color Lens = Palette.Hex(0x1C1C24);
    static readonly Color Tape = Palette.Hex(0xF5F0E6);
    public static readonly Color Ink = Palette.Ink;

    /// <summary>Where the body object sits on the player.</summary>
    public static readonly Vector3 BodyOffset = new(0, 0.12f, 0);

    /// <summary>The shoulder an arm hangs from on the right (+1) or left (-1) side, in the player's frame.</summary>
    public static Vector3 Shoulder(float side) => BodyOffset + new Vector3(side * 0.19f, 0.2f, 0.02f);

    public static Color Darker(Color fur) => new(fur.R * 0.78f, fur.G * 0.76f, fur.B * 0.74f);

    /// <summary>The body in the frame of the object it hangs on, that object sitting <see cref="BodyOffset"/> on the player.</summary>
    public static void Body(GameObject go)
    {
        var kit = new ModelKit()
            .Outline(OutlineWidth, Ink)
            .Ball(new Vector3(0, 0.02f, 0), new Vector3(0.23f, 0.31f, 0.19f), Fur, default, 16, 11);
        foreach (var side in new[] { -1f, 1f })
        {
            kit.Ball(Shoulder(side) - BodyOffset, 0.052f, Limb, 10, 7)
                .Limb(new Vector3(side * 0.1f, -0.26f, 0.04f), new Vector3(side * 0.11f, -0.3f, 0.3f), 0.075f, Fur)
                .Limb(new Vector3(side * 0.11f, -0.3f, 0.3f), new Vector3(side * 0.11f, -0.62f, 0.33f), 0.055f, Limb)
                .Ball(new Vector3(side * 0.11f, -0.66f, 0.38f), new Vector3(0.065f, 0.038f, 0.09f), Face, default, 10, 6);
        }
        // The belly is painted on, as the menus do it: no line of its own.
        kit.Outline(0f, Ink)
            .Ball(new Vector3(0, -0.04f, 0.1f), new Vector3(0.16f, 0.22f, 0.11f), Belly, default, 14, 9);
        kit.Attach(go, "Monkey Body");
    }

    /// <summary>The head, centred on its object's origin, facing +Z.</summary>
    public static void Head(GameObject go, PlayerRole role)
    {
        var kit = new ModelKit().Outline(OutlineWidth, Ink)
            .Ball(Vector3.Zero, R, Fur, 18, 12);
        foreach (var side in new[] { -1f, 1f })
        {
            var ear = new Vector3(side * 0.93f * R, 0.02f * R, -0.05f * R);
            kit.Ball(ear, new Vector3(0.36f * R, 0.36f * R, 0.16f * R), Limb, default, 12, 7);
        }
        // The tuft on top.
        kit.Ball(new Vector3(-0.1f * R, 1.0f * R, 0.05f * R), new Vector3(0.12f * R, 0.22f * R, 0.1f * R), Fur, new Vector3(0, 0, 25f), 8, 5)
            .Ball(new Vector3(0.12f * R, 0.98f * R, 0.02f * R), new Vector3(0.11f * R, 0.2f * R, 0.1f * R), Fur, new Vector3(0, 0, -30f), 8, 5);

        // The face has no lines of its own: a mask of two rounds round the eyes over a wide muzzle.
        kit.Outline(0f, Ink);
        foreach (var side in new[] { -1f, 1f })
        {
            kit.Ball(new Vector3(side * 0.93f * R, 0.02f * R, 0.02f * R), new Vector3(0.22f * R, 0.22f * R, 0.12f * R), EarInside, default, 10, 6)
                .Ball(OnHead(side * 0.32f, 0.14f, -0.14f), new Vector3(0.42f * R, 0.44f * R, 0.22f * R), Face, default, 14, 8)
                .Ball(OnHead(side * 0.52f, -0.3f, 0.01f), new Vector3(0.13f * R, 0.08f * R, 0.05f * R), Cheek, default, 8, 4);
            if (role != PlayerRole.Blind)
                kit.Ball(OnHead(side * 0.3f, 0.14f, 0.06f), new Vector3(0.14f * R, 0.16f * R, 0.07f * R), Dark, default, 10, 6)
                    .Ball(OnHead(side * 0.3f - 0.05f, 0.2f, 0.115f), 0.045f * R, Palette.White, 6, 4);
        }
        var muzzle = new Vector3(0, -0.3f * R, 0.72f * R);
        kit.Ball(muzzle, new Vector3(0.64f * R, 0.45f * R, 0.42f * R), Face, default, 14, 9);
        float front = muzzle.Z + 0.42f * R;
        foreach (var side in new[] { -1f, 1f })
            kit.Ball(new Vector3(side * 0.08f * R, -0.14f * R, front - 0.04f * R), 0.05f * R, Nose, 6, 4);
        if (role != PlayerRole.Mute)
            // Half a ring, its middle hanging down: the menus' wide smile.
            kit.Add(MeshBuilder.Torus(0.3f * R, 0.05f * R, 180f, 14, 5), Nose, new Vector3(0, -0.26f * R, front - 0.04f * R),
                new Vector3(80f, 0, 0), new Vector3(1f, 1f, 0.8f));

        switch (role)
        {
            case PlayerRole.Deaf: Headphones(kit); break;
            case PlayerRole.Mute: TapedMouth(kit, front); break;
            default: DarkGlasses(kit); break;
        }
        kit.Attach(go, "Monkey Head");
    }

    /// <summary>A point on the head's front at (x, y) head radii from its centre, <paramref name="lift"/> radii off the surface.</summary>
    static Vector3 OnHead(float x, float y, float lift)
    {
        float z = MathF.Sqrt(MathF.Max(1f - x * x - y * y, 0f));
        return new Vector3(x, y, z) * (R * (1f + lift));
    }

    static void Headphones(ModelKit kit)
    {
        kit.Outline(OutlineWidth, Ink);
        // The band arches over the top from ear to ear.
        kit.Ring(new Vector3(0, 0.02f * R, -0.05f * R), 1.08f * R, 0.09f * R, PhoneBand, new Vector3(-90f, 0, 0), sweep: 180f, segments: 16);
        foreach (var side in new[] { -1f, 1f })
            kit.Rounded(new Vector3(side * 1.0f * R, -0.02f * R, -0.02f * R), new Vector3(0.3f * R, 0.58f * R, 0.44f * R), 0.12f * R, PhoneBand, steps: 1)
                .Rounded(new Vector3(side * 1.09f * R, -0.02f * R, -0.02f * R), new Vector3(0.14f * R, 0.42f * R, 0.28f * R), 0.06f * R, PhonePad, steps: 1);
        kit.Outline(0f, Ink);
    }

    static void TapedMouth(ModelKit kit, float front)
    {
        // Two strips crossed over the muzzle, as the menus draw the Mute monkey.
        foreach (var tilt in new[] { 18f, -18f })
            kit.Rounded(new Vector3(0, -0.36f * R, front - 0.12f * R), new Vector3(0.9f * R, 0.17f * R, 0.1f * R), 0.04f * R, Tape, new Vector3(-15f, 0, tilt), steps: 1);
    }

    static void DarkGlasses(ModelKit kit)
    {
        foreach (var side in new[] { -1f, 1f })
            kit.Ball(OnHead(side * 0.32f, 0.14f, 0.1f), new Vector3(0.26f * R, 0.24f * R, 0.06f * R), Lens, default, 14, 6)
                .Ball(OnHead(side * 0.32f - 0.08f, 0.22f, 0.15f), new Vector3(0.08f * R, 0.05f * R, 0.02f * R), Palette.Hex(0x8A8A99), default, 6, 4)
                .Limb(OnHead(side * 0.56f, 0.2f, 0.1f), new Vector3(side * 0.95f * R, 0.28f * R, 0.1f * R), 0.035f * R, Lens, 6);
        kit.Limb(OnHead(-0.1f, 0.17f, 0.12f), OnHead(0.1f, 0.17f, 0.12f), 0.04f * R, Lens, 6);
    }
}
