using System.Numerics;
using Fusewick.Content.Models;
using Fusewick.Engine;

namespace Fusewick.Content.Players;

/// <summary>
/// The seated monkey of the menus in three dimensions: a round body with a pale belly, legs over
/// the seat's edge, and a head with the face mask, ears and the mark of its role (headphones for
/// the Deaf monkey, a taped mouth for the Mute one, dark glasses for the Blind one). The head is
/// one mesh on its own object so it turns with the look and hides from its own camera whole.
/// </summary>
internal static class MonkeyModel
{
    static readonly Color Face = new(0.94f, 0.81f, 0.64f);
    static readonly Color EarInside = new(0.91f, 0.72f, 0.58f);
    static readonly Color Dark = new(0.17f, 0.1f, 0.06f);
    static readonly Color Cheek = new(0.95f, 0.62f, 0.58f);
    static readonly Color Glint = new(1f, 1f, 1f);
    static readonly Color PhoneBlue = new(0.18f, 0.37f, 0.66f);
    static readonly Color PhonePad = new(0.23f, 0.48f, 0.84f);
    static readonly Color Lens = new(0.07f, 0.07f, 0.09f);
    static readonly Color Tape = new(0.96f, 0.94f, 0.9f);

    /// <summary>Where the body object sits on the player.</summary>
    public static readonly Vector3 BodyOffset = new(0, 0.12f, 0);

    /// <summary>The elbow the upper arm ends at on the right (+1) or left (-1) side, in the player's frame.</summary>
    public static Vector3 Elbow(float side) => BodyOffset + new Vector3(side * 0.2f, 0.04f, 0.07f);

    public static Color Darker(Color fur) => new(fur.R * 0.78f, fur.G * 0.76f, fur.B * 0.74f);

    /// <summary>The body in the frame of the object it hangs on, that object sitting <see cref="BodyOffset"/> on the player.</summary>
    public static void Body(GameObject go, Color fur)
    {
        var limb = Darker(fur);
        var kit = new ModelKit()
            .Ball(new Vector3(0, -0.03f, 0), new Vector3(0.165f, 0.29f, 0.135f), fur)
            .Ball(new Vector3(0, -0.06f, 0.07f), new Vector3(0.115f, 0.19f, 0.075f), Face);
        foreach (var side in new[] { -1f, 1f })
        {
            // Upper arms hang from the shoulders; the hands float where the player holds them.
            kit.Limb(new Vector3(side * 0.14f, 0.17f, 0f), Elbow(side) - BodyOffset, 0.045f, limb)
                .Limb(new Vector3(side * 0.075f, -0.27f, 0.03f), new Vector3(side * 0.09f, -0.3f, 0.3f), 0.06f, fur)
                .Limb(new Vector3(side * 0.09f, -0.3f, 0.3f), new Vector3(side * 0.09f, -0.62f, 0.33f), 0.045f, limb)
                .Ball(new Vector3(side * 0.09f, -0.66f, 0.37f), new Vector3(0.05f, 0.03f, 0.075f), Face);
        }
        kit.Attach(go, "Monkey Body");
    }

    /// <summary>The head, centred on its object's origin, facing +Z.</summary>
    public static void Head(GameObject go, Color fur, PlayerRole role)
    {
        var kit = new ModelKit()
            .Ball(Vector3.Zero, 0.14f, fur, 16, 11)
            .Ball(new Vector3(-0.01f, 0.13f, 0.02f), new Vector3(0.035f, 0.04f, 0.035f), fur, default, 8, 5)
            .Ball(new Vector3(0.025f, 0.125f, 0f), new Vector3(0.03f, 0.035f, 0.03f), fur, default, 8, 5)
            // The face mask: two rounds round the eyes over a wide muzzle.
            .Ball(new Vector3(-0.048f, 0.012f, 0.082f), new Vector3(0.062f, 0.068f, 0.062f), Face, default, 12, 8)
            .Ball(new Vector3(0.048f, 0.012f, 0.082f), new Vector3(0.062f, 0.068f, 0.062f), Face, default, 12, 8)
            .Ball(new Vector3(0, -0.05f, 0.088f), new Vector3(0.088f, 0.064f, 0.064f), Face, default, 12, 8)
            .Ball(new Vector3(-0.014f, -0.028f, 0.149f), 0.007f, Dark, 6, 4)
            .Ball(new Vector3(0.014f, -0.028f, 0.149f), 0.007f, Dark, 6, 4);
        foreach (var side in new[] { -1f, 1f })
        {
            kit.Ball(new Vector3(side * 0.138f, 0f, -0.01f), new Vector3(0.03f, 0.052f, 0.048f), Darker(fur), default, 10, 6)
                .Ball(new Vector3(side * 0.15f, 0f, 0f), new Vector3(0.02f, 0.036f, 0.032f), EarInside, default, 8, 5)
                .Ball(new Vector3(side * 0.08f, -0.045f, 0.122f), new Vector3(0.022f, 0.013f, 0.012f), Cheek, default, 8, 4);
            if (role != PlayerRole.Blind)
                kit.Ball(new Vector3(side * 0.046f, 0.02f, 0.138f), 0.02f, Dark, 8, 6)
                    .Ball(new Vector3(side * 0.046f - 0.007f, 0.028f, 0.155f), 0.006f, Glint, 6, 4);
        }
        if (role != PlayerRole.Mute)
            kit.Ball(new Vector3(0, -0.074f, 0.146f), new Vector3(0.032f, 0.009f, 0.012f), Dark, default, 10, 4);

        switch (role)
        {
            case PlayerRole.Deaf: Headphones(kit); break;
            case PlayerRole.Mute: TapedMouth(kit); break;
            default: DarkGlasses(kit); break;
        }
        kit.Attach(go, "Monkey Head");
    }

    static void Headphones(ModelKit kit)
    {
        // The band arches over the top from ear to ear.
        kit.Ring(new Vector3(0, 0.005f, -0.01f), 0.158f, 0.013f, PhoneBlue, new Vector3(-90f, 0, 0), sweep: 180f, segments: 16);
        foreach (var side in new[] { -1f, 1f })
            kit.Rod(new Vector3(side * 0.158f, 0f, -0.01f), 0.06f, 0.05f, PhoneBlue, new Vector3(0, 0, 90f), 14)
                .Rod(new Vector3(side * 0.136f, 0f, -0.01f), 0.045f, 0.02f, PhonePad, new Vector3(0, 0, 90f), 14);
    }

    static void TapedMouth(ModelKit kit)
    {
        kit.Box(new Vector3(0, -0.064f, 0.15f), new Vector3(0.13f, 0.026f, 0.008f), Tape, new Vector3(-12f, 0, 24f))
            .Box(new Vector3(0, -0.064f, 0.151f), new Vector3(0.13f, 0.026f, 0.008f), Tape, new Vector3(-12f, 0, -24f));
    }

    static void DarkGlasses(ModelKit kit)
    {
        foreach (var side in new[] { -1f, 1f })
            kit.Ball(new Vector3(side * 0.047f, 0.02f, 0.142f), new Vector3(0.042f, 0.032f, 0.014f), Lens, default, 12, 6)
                .Box(new Vector3(side * 0.118f, 0.028f, 0.07f), new Vector3(0.008f, 0.01f, 0.14f), Lens, new Vector3(0, side * -22f, 0));
        kit.Box(new Vector3(0, 0.03f, 0.153f), new Vector3(0.03f, 0.008f, 0.008f), Lens);
    }
}
