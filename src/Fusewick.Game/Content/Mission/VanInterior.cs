using System.Numerics;
using Fusewick.Content.Models;
using Fusewick.Engine;
using Fusewick.UI.Art;

namespace Fusewick.Content.Mission;

/// <summary>
/// The inside of the monkeys' minivan, its length along X with the dashboard at +X and the back
/// hatch at -X: carpet, trimmed side walls with a band of windows, a rounded headliner with a dome
/// light, the dashboard with its wheel under the windscreen, and the car seats the roles sit in.
/// The shell is baked into a few meshes; the walls players and pointers bump into are plain colliders.
/// </summary>
internal static class VanInterior
{
    // Long enough that the dashboard stands clear in front of the seat that faces back from the front.
    public const float Length = 8.6f;
    public const float MidX = 4f;
    public const float HalfWidth = 1.6f;
    public const float RoofY = 2f;
    const float SillY = 0.95f;
    const float WindowTopY = 1.62f;
    const float BackX = MidX - Length / 2f;
    const float FrontX = MidX + Length / 2f;

    // The menus' van: orange body, cream roof, plum trim and red seats, rimmed in their ink.
    static readonly Color Carpet = Palette.Hex(0x5A4763);
    static readonly Color Mat = Palette.Hex(0x45344F);
    static readonly Color Trim = Palette.Orange;
    static readonly Color TrimDark = Palette.Hex(0xC8692A);
    static readonly Color Headliner = Palette.Cream;
    static readonly Color Rubber = Palette.Hex(0x3B2A4A);
    static readonly Color Dash = Palette.Hex(0x3B2A4A);
    static readonly Color DashTop = Palette.Hex(0x4E3A5E);
    static readonly Color Chrome = Palette.Hex(0xC9C3D6);
    static readonly Color Fabric = Palette.Hex(0xB8433A);
    static readonly Color FabricLight = Palette.Hex(0xC9524A);
    static readonly Color SeatBase = Palette.Hex(0x7E2A25);
    static readonly Color Orange = Palette.Orange;
    static readonly Color Wood = Palette.Wood;
    static readonly Color Ink = Palette.Ink;
    const float OutlineWidth = 0.014f;

    public static void Build(Transform parent)
    {
        Colliders(parent);
        Shell(Parts.Node("Van Shell", parent, Vector3.Zero));
        Windows(Parts.Node("Van Windows", parent, Vector3.Zero));
        var dome = Parts.Node("Dome Light", parent, new Vector3(MidX, RoofY - 0.035f, 0));
        new ModelKit()
            .Rounded(Vector3.Zero, new Vector3(0.42f, 0.04f, 0.22f), 0.015f, new Color(1f, 0.96f, 0.82f), steps: 1)
            .Attach(dome, "Dome Light", Parts.Unlit(Color.White));
    }

    /// <summary>A car seat facing the way <paramref name="rotation"/> turns +Z, under a player sitting at <paramref name="position"/>.</summary>
    public static GameObject Seat(string name, Transform parent, Vector3 position, Quaternion rotation)
    {
        var seat = Parts.Node(name, parent, new Vector3(position.X, 0, position.Z));
        seat.Transform.LocalRotation = rotation;
        new ModelKit()
            .Outline(OutlineWidth, Ink)
            .Rounded(new Vector3(0, 0.1f, 0), new Vector3(0.42f, 0.2f, 0.42f), 0.03f, SeatBase, steps: 1)
            .Rounded(new Vector3(0, 0.29f, 0.03f), new Vector3(0.6f, 0.16f, 0.58f), 0.07f, Fabric)
            .Rounded(new Vector3(0, 0.292f, 0.03f), new Vector3(0.24f, 0.16f, 0.5f), 0.06f, FabricLight, steps: 1)
            .Rounded(new Vector3(0, 0.74f, -0.29f), new Vector3(0.6f, 0.78f, 0.16f), 0.07f, Fabric, new Vector3(-8f, 0, 0))
            .Rounded(new Vector3(0, 0.74f, -0.287f), new Vector3(0.24f, 0.66f, 0.16f), 0.06f, FabricLight, new Vector3(-8f, 0, 0), steps: 1)
            .Rod(new Vector3(-0.08f, 1.17f, -0.36f), 0.012f, 0.16f, Chrome, new Vector3(-8f, 0, 0), 6)
            .Rod(new Vector3(0.08f, 1.17f, -0.36f), 0.012f, 0.16f, Chrome, new Vector3(-8f, 0, 0), 6)
            .Rounded(new Vector3(0, 1.28f, -0.38f), new Vector3(0.3f, 0.17f, 0.12f), 0.05f, Fabric, new Vector3(-8f, 0, 0), steps: 1)
            .Attach(seat, name);
        ContactShadow.Add(seat.Transform, Vector3.Zero, new Vector2(0.75f, 0.75f), 0.45f);
        ContactShadow.Add(seat.Transform, new Vector3(0, 0.37f, 0.06f), new Vector2(0.42f, 0.46f), 0.3f);
        return seat;
    }

    /// <summary>
    /// A pedestal camping table standing under <paramref name="at"/>, its top <paramref name="top"/>
    /// big with its upper face at the height things are put down at; "<paramref name="name"/> Top" is what rays hit.
    /// </summary>
    public static void Table(string name, Transform room, Vector3 at, Vector3 top)
    {
        const float height = 0.6f;
        var table = Parts.Node(name, room, new Vector3(at.X, 0, at.Z)).Transform;
        Parts.Collider(name + " Top", table, new Vector3(0, height - top.Y / 2f, 0), top);
        var wood = Wood;
        var edge = Palette.WoodDark;
        new ModelKit()
            .Outline(OutlineWidth, Ink)
            .Rounded(new Vector3(0, height - top.Y / 2f, 0), top, 0.02f, wood, steps: 1)
            .Rounded(new Vector3(0, height - top.Y - 0.012f, 0), new Vector3(top.X - 0.06f, 0.025f, top.Z - 0.06f), 0.01f, edge, steps: 1)
            .Rod(new Vector3(0, (height - top.Y) / 2f, 0), 0.045f, height - top.Y, Chrome, segments: 10)
            .Rod(new Vector3(0, 0.015f, 0), Math.Min(top.X, top.Z) * 0.26f, 0.03f, Rubber, segments: 24)
            .Attach(Parts.Node("Table Model", table, Vector3.Zero), "Table Model");
        ContactShadow.Add(table, Vector3.Zero, new Vector2(top.X * 0.95f, top.Z * 0.95f), 0.35f);
    }

    static void Colliders(Transform t)
    {
        Parts.Collider("Floor", t, new Vector3(MidX, -0.05f, 0), new Vector3(Length, 0.1f, 2 * HalfWidth));
        Parts.Collider("Roof", t, new Vector3(MidX, RoofY + 0.05f, 0), new Vector3(Length, 0.1f, 2 * HalfWidth));
        Parts.Collider("Left Wall", t, new Vector3(MidX, 1f, -HalfWidth - 0.05f), new Vector3(Length, 2f, 0.1f));
        Parts.Collider("Right Wall", t, new Vector3(MidX, 1f, HalfWidth + 0.05f), new Vector3(Length, 2f, 0.1f));
        Parts.Collider("Front Wall", t, new Vector3(FrontX - 0.05f, 1f, 0), new Vector3(0.1f, 2f, 2 * HalfWidth));
        Parts.Collider("Back Door", t, new Vector3(BackX + 0.05f, 1f, 0), new Vector3(0.1f, 2f, 2 * HalfWidth));
    }

    static void Shell(GameObject go)
    {
        var kit = new ModelKit();
        // The cream roof faces down, away from the light from above: it glows a little of its
        // own, as if lit by the dome light, so it reads cream as the menus paint it, not grey.
        var roof = new ModelKit();
        float w = 2 * HalfWidth;
        // Floor: carpet, a rubber mat down the middle, and the wheel arches under the side trim.
        kit.Box(new Vector3(MidX, -0.05f, 0), new Vector3(Length, 0.1f, w), Carpet)
            .Box(new Vector3(MidX, 0.004f, 0), new Vector3(Length - 0.6f, 0.01f, 0.9f), Mat);
        foreach (var x in new[] { 0.75f, 7.1f })
        foreach (var side in new[] { -1f, 1f })
            kit.Rounded(new Vector3(x, 0.16f, side * (HalfWidth - 0.14f)), new Vector3(1f, 0.36f, 0.32f), 0.12f, TrimDark);

        foreach (var side in new[] { -1f, 1f })
        {
            float z = side * (HalfWidth + 0.05f);
            float face = side * HalfWidth;
            // Lower panel, the band above the windows and the rails where the roof curves down.
            roof.Box(new Vector3(MidX, (WindowTopY + RoofY) / 2f, z), new Vector3(Length, RoofY - WindowTopY, 0.1f), Headliner)
                .Box(new Vector3(MidX, RoofY - 0.08f, face - side * 0.12f), new Vector3(Length, 0.06f, 0.34f), Headliner, new Vector3(side * 40f, 0, 0));
            kit.Box(new Vector3(MidX, SillY / 2f, z), new Vector3(Length, SillY, 0.1f), Trim)
                .Rounded(new Vector3(MidX, SillY, face - side * 0.03f), new Vector3(Length, 0.05f, 0.1f), 0.02f, TrimDark, steps: 1)
                .Box(new Vector3(MidX, WindowTopY, face - side * 0.01f), new Vector3(Length, 0.04f, 0.04f), Rubber);
            // Pillars between the windows, each with its grab handle above.
            foreach (var x in new[] { BackX + 0.15f, 2.1f, 4.55f, 6.6f, FrontX - 0.7f })
            {
                kit.Rounded(new Vector3(x, (SillY + WindowTopY) / 2f, face + side * 0.01f), new Vector3(0.26f, WindowTopY - SillY + 0.04f, 0.1f), 0.03f, Trim, steps: 1);
                if (x > BackX + 0.2f && x < FrontX - 1f)
                    kit.Ring(new Vector3(x + 0.6f, RoofY - 0.2f, face - side * 0.05f), 0.08f, 0.012f, Rubber, new Vector3(90f, 0, 0), sweep: 180f, segments: 8);
            }
            // The sliding door's seams and handle on the right. Nothing dark sits low on the walls
            // near the bomb: from the Deaf seat it would stand out beside the modules like a part.
            if (side > 0)
            {
                foreach (var x in new[] { 2.24f, 4.41f })
                    kit.Box(new Vector3(x, SillY / 2f, face - 0.002f), new Vector3(0.015f, SillY - 0.1f, 0.01f), TrimDark);
                kit.Rounded(new Vector3(4.25f, 0.72f, face - 0.03f), new Vector3(0.04f, 0.2f, 0.05f), 0.015f, Chrome, steps: 1);
            }
        }

        // Headliner with a seam down its middle.
        roof.Box(new Vector3(MidX, RoofY + 0.05f, 0), new Vector3(Length, 0.1f, w), Headliner)
            .Box(new Vector3(BackX + 0.05f, 1.85f, 0), new Vector3(0.1f, 0.3f, w), Headliner);
        kit.Box(new Vector3(MidX, RoofY - 0.002f, 0), new Vector3(Length - 0.4f, 0.006f, 0.02f), TrimDark);

        // The back hatch: its panel round the rear window and the tail lights' housings.
        float back = BackX + 0.05f;
        kit.Box(new Vector3(back, 0.5f, 0), new Vector3(0.1f, 1f, w), Trim)
            .Box(new Vector3(back, 1.35f, -1.3f), new Vector3(0.1f, 0.7f, 0.6f), Trim)
            .Box(new Vector3(back, 1.35f, 1.3f), new Vector3(0.1f, 0.7f, 0.6f), Trim)
            .Rounded(new Vector3(back + 0.06f, 0.75f, 0), new Vector3(0.04f, 0.1f, 0.5f), 0.02f, Rubber, steps: 1);

        Dashboard(kit);
        kit.Attach(go, "Van Shell");
        var glow = Parts.Glowing(Color.White, Palette.Hex(0x5E5244));
        glow.Name = "Van Headliner";
        roof.Attach(Parts.Node("Van Headliner", go.Transform, Vector3.Zero), "Van Headliner", glow);
    }

    static void Dashboard(ModelKit kit)
    {
        float x = FrontX - 0.35f;
        float w = 2 * HalfWidth;
        kit.Box(new Vector3(FrontX - 0.05f, 0.45f, 0), new Vector3(0.1f, 0.9f, w), Dash)
            .Rounded(new Vector3(x, 0.9f, 0), new Vector3(0.7f, 0.3f, w - 0.02f), 0.1f, Dash)
            .Rounded(new Vector3(x + 0.05f, 1.06f, 0), new Vector3(0.6f, 0.06f, w - 0.1f), 0.03f, DashTop, steps: 1)
            // The instrument hood and dials in front of the wheel, the radio in the middle.
            .Rounded(new Vector3(x - 0.12f, 1.1f, -0.75f), new Vector3(0.2f, 0.1f, 0.5f), 0.04f, Dash, steps: 1)
            .Rod(new Vector3(x - 0.2f, 1.05f, -0.86f), 0.07f, 0.01f, Rubber, new Vector3(0, 0, 90f), 14)
            .Rod(new Vector3(x - 0.2f, 1.05f, -0.64f), 0.07f, 0.01f, Rubber, new Vector3(0, 0, 90f), 14)
            .Rounded(new Vector3(x - 0.36f, 0.88f, 0), new Vector3(0.04f, 0.14f, 0.34f), 0.015f, Rubber, steps: 1)
            .Box(new Vector3(x - 0.385f, 0.92f, 0), new Vector3(0.01f, 0.04f, 0.16f), Orange)
            // The steering wheel, leaning towards the driver's seat, on its column.
            .Ring(new Vector3(x - 0.48f, 1.02f, -0.75f), 0.19f, 0.022f, Rubber, new Vector3(0, 0, 65f), segments: 20)
            .Limb(new Vector3(x - 0.48f, 1.02f, -0.75f), new Vector3(x - 0.2f, 0.9f, -0.75f), 0.04f, Rubber)
            .Limb(new Vector3(x - 0.48f, 1.02f, -0.93f), new Vector3(x - 0.48f, 1.02f, -0.57f), 0.015f, Rubber)
            // Windscreen pillars and the mirror.
            .Box(new Vector3(FrontX - 0.2f, 1.45f, -HalfWidth + 0.06f), new Vector3(0.12f, 0.9f, 0.12f), Trim, new Vector3(0, 0, -25f))
            .Box(new Vector3(FrontX - 0.2f, 1.45f, HalfWidth - 0.06f), new Vector3(0.12f, 0.9f, 0.12f), Trim, new Vector3(0, 0, -25f))
            .Rod(new Vector3(FrontX - 0.42f, 1.92f, 0), 0.01f, 0.12f, Rubber, segments: 6)
            .Rounded(new Vector3(FrontX - 0.44f, 1.84f, 0), new Vector3(0.03f, 0.08f, 0.26f), 0.02f, Rubber, steps: 1)
            // A little orange bus on the dashboard, the one on the game's cover.
            .Rounded(new Vector3(x - 0.1f, 1.14f, 0.7f), new Vector3(0.1f, 0.07f, 0.17f), 0.025f, Orange, steps: 1)
            .Rod(new Vector3(x - 0.1f, 1.105f, 0.65f), 0.018f, 0.11f, Rubber, new Vector3(0, 0, 90f), 8)
            .Rod(new Vector3(x - 0.1f, 1.105f, 0.75f), 0.018f, 0.11f, Rubber, new Vector3(0, 0, 90f), 8);
    }

    /// <summary>One long pane of the outside view behind each side's window band, the windscreen and the back window.</summary>
    static void Windows(GameObject go)
    {
        var b = new MeshBuilder();
        foreach (var side in new[] { -1f, 1f })
        {
            float z = side * (HalfWidth + 0.03f);
            // Seen from inside, the view runs the way the van's length does on that side.
            Pane(b, new Vector3(BackX, SillY, z), new Vector3(FrontX, SillY, z), WindowTopY - SillY, new Vector3(0, 0, -side), side > 0 ? 0f : 0.5f, 2f);
        }
        Pane(b, new Vector3(FrontX - 0.02f, 1.04f, -HalfWidth), new Vector3(FrontX - 0.02f, 1.04f, HalfWidth), 0.9f, -Vector3.UnitX, 0.25f, 0.6f, lean: new Vector3(-0.35f, 0, 0));
        Pane(b, new Vector3(BackX + 0.08f, 1f, HalfWidth - 0.6f), new Vector3(BackX + 0.08f, 1f, -HalfWidth + 0.6f), 0.7f, Vector3.UnitX, 0.7f, 0.3f);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = b.Build("Van Windows");
        var view = Resources.Load<Texture2D>(VanView.ResourcePath) ?? VanView.Paint();
        // The view runs on round the van, so it wraps whatever the picture was read back with.
        view.WrapMode = TextureWrapMode.Repeat;
        renderer.SharedMaterial = new Material(Shader.Find(Shader.UnlitName)!) { Name = "Van Windows", Color = Color.White, MainTexture = view };
    }

    /// <summary>A pane from <paramref name="from"/> to <paramref name="to"/> along its bottom edge, <paramref name="height"/> tall, facing <paramref name="normal"/>.</summary>
    static void Pane(MeshBuilder b, Vector3 from, Vector3 to, float height, Vector3 normal, float u0, float uSpan, Vector3 lean = default)
    {
        var up = new Vector3(0, height, 0) + lean;
        int a = b.AddVertex(from, normal, new Vector2(u0, 0));
        int c = b.AddVertex(to, normal, new Vector2(u0 + uSpan, 0));
        int d = b.AddVertex(to + up, normal, new Vector2(u0 + uSpan, 1));
        int e = b.AddVertex(from + up, normal, new Vector2(u0, 1));
        // Wound to face the normal whichever way the edge runs.
        var face = Mesh.FaceNormal(from, to, to + up);
        if (Vector3.Dot(face, normal) >= 0f)
        {
            b.AddTriangle(a, c, d);
            b.AddTriangle(a, d, e);
        }
        else
        {
            b.AddTriangle(a, d, c);
            b.AddTriangle(a, e, d);
        }
    }
}
