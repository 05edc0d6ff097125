using System.Numerics;
using Fusewick.Audio;
using Fusewick.Content.Mission;
using Fusewick.Engine;
using Fusewick.Engine.Net;

namespace Fusewick.Content.Modules;

/// <summary>What every module model shares: the plate, step lamps, lightbulbs, digit cells and braille cells.</summary>
internal static class ModuleParts
{
    /// <summary>A module template's root: networked, with its module, its sound emitter and step count.</summary>
    public static (GameObject Root, T Module) Root<T>(ResourceRegistry resources, string path, string sounds, uint maxStep)
        where T : BombModule, new()
    {
        var root = GameObject.CreateTemplate(path);
        root.AddComponent<NetworkObject>();
        var module = root.AddComponent<T>();
        var audio = root.AddComponent<NetworkAudioSource>();
        audio.SoundList = resources.Load<SoundList>(sounds);
        module.NetworkedAudio = audio;
        module.MaxStep = maxStep;
        return (root, module);
    }

    public const float Size = 0.18f;
    public static readonly Color PlateColor = new(0.32f, 0.34f, 0.36f);
    public static readonly Color LampWhite = new(0.92f, 0.92f, 0.92f);
    public static readonly Color LampGreen = new(0.1f, 0.95f, 0.25f);

    /// <summary>The colours a step lamp can show.</summary>
    [ProcessWide("a constant table")]
    public static readonly Color[] LampColors = [LampWhite, LampGreen];

    public static void Plate(Transform root, Color? color = null) =>
        Parts.Box("Plate", root, new Vector3(0, 0.01f, 0), new Vector3(Size, 0.02f, Size), Parts.Lit(color ?? PlateColor));

    /// <summary>
    /// A step lamp's size: tall enough to count from the Deaf player's seat at full zoom, narrow and
    /// shallow enough that a row of them, seen from that seat's side, stands apart.
    /// </summary>
    public static readonly Vector3 LampSize = new(0.010f, 0.022f, 0.012f);
    /// <summary>Where the lamps stand: on the plate, along its edge nearest the Deaf player's seat, where nothing stands before them.</summary>
    public const float LampY = 0.031f;
    public const float LampZ = 0.078f;

    /// <summary>Step lamps named "Module LED_1" and on, each lit through its child's renderer.</summary>
    public static void StepLamps(BombModule module, Transform root, params Vector3[] positions)
    {
        var lamps = new Transform[positions.Length];
        for (int i = 0; i < positions.Length; i++)
        {
            var lamp = Parts.Node("Module LED_" + (i + 1), root, positions[i]);
            Parts.Box("Lamp", lamp.Transform, Vector3.Zero, LampSize, Parts.Unlit(LampWhite));
            LampHousing(lamp.Transform);
            lamps[i] = lamp.Transform;
        }
        module.StepLeds = lamps;
        module.LedWhiteMaterial = Parts.Unlit(LampWhite);
        module.LedGreenMaterial = Parts.Unlit(LampGreen);
    }

    /// <summary>
    /// A dark pad under the lamp and a dark halo behind it, facing the Deaf player's seat: lit or not,
    /// the lamp is seen against them, where the grey plate gave a green lamp too little contrast.
    /// </summary>
    static void LampHousing(Transform lamp)
    {
        var dark = Parts.Unlit(ModuleColors.BezelDark);
        const float margin = 0.0065f;
        var half = LampSize / 2f;
        Parts.Box("Lamp Pad", lamp, new Vector3(0, 0.001f - half.Y, 0), new Vector3(LampSize.X + 2f * margin, 0.002f, LampSize.Z + 2f * margin), dark);
        // The lamp's outline as the seat sees it, and how far its back reaches away from the seat.
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, TowardSeat));
        var up = Vector3.Cross(TowardSeat, right);
        static float Reach(Vector3 half, Vector3 axis) => MathF.Abs(half.X * axis.X) + MathF.Abs(half.Y * axis.Y) + MathF.Abs(half.Z * axis.Z);
        var halo = Parts.Box("Lamp Halo", lamp, -TowardSeat * (Reach(half, TowardSeat) + 0.002f),
            new Vector3(2f * (Reach(half, right) + margin), 2f * (Reach(half, up) + margin), 0.002f), dark);
        halo.Transform.LocalRotation = Quaternion.FromToRotation(Vector3.UnitZ, TowardSeat);
    }

    /// <summary>
    /// Where the Deaf player's seat lies from a module on the bomb, in the module's frame: low over its
    /// +z edge and off to its −x side, the same within a few degrees from every socket.
    /// </summary>
    static Vector3 TowardSeat => Vector3.Normalize(new Vector3(-0.3f, 0.31f, 0.9f));

    /// <summary>
    /// A bulb on a socket, with a halo behind it that faces the Deaf player's seat: the bulb is seen
    /// against the halo and the socket, which <see cref="ModuleLight"/> tints dark or light so the
    /// bulb's colour stands out from them. The bulb's own material carries every colour slot the modules tint.
    /// </summary>
    public static Transform Lightbulb(Transform root, string name, Vector3 position, float radius = 0.012f)
    {
        var bulb = Parts.Sphere(name, root, position, radius, Parts.Unlit(Color.White)).Transform;
        var surround = ModuleColors.SurroundOf(Color.White);
        Parts.Cylinder(ModuleLight.BezelName + " Socket", bulb, new Vector3(0, -radius * 0.8f, 0), radius * 0.85f, 0.008f, Parts.Unlit(surround));
        var halo = Parts.Cylinder(ModuleLight.BezelName + " Halo", bulb, -TowardSeat * radius * 1.1f, radius * 1.45f, radius * 0.15f, Parts.Unlit(surround));
        // Turned so its axis, the cylinder's y, points at the seat.
        halo.Transform.LocalRotation = Quaternion.FromToRotation(Vector3.UnitY, TowardSeat);
        return bulb;
    }

    /// <summary>
    /// A seven-segment cell with a centre bar, its children in the display's segment order
    /// (a, b, c, d, e, f, g, bar), all lit-looking and hidden until the display shows a character.
    /// </summary>
    public static Transform DigitCell(Transform parent, string name, Vector3 position, float width, float height, Material lit)
    {
        var cell = Parts.Node(name, parent, position).Transform;
        float t = width * 0.18f, hw = width / 2f, hh = height / 2f;
        var horizontal = new Vector3(width, 0.002f, t);
        var vertical = new Vector3(t, 0.002f, hh);
        (string n, Vector3 p, Vector3 s)[] segments =
        [
            ("a", new Vector3(0, 0, hh), horizontal),
            ("b", new Vector3(hw, 0, hh / 2f), vertical),
            ("c", new Vector3(hw, 0, -hh / 2f), vertical),
            ("d", new Vector3(0, 0, -hh), horizontal),
            ("e", new Vector3(-hw, 0, -hh / 2f), vertical),
            ("f", new Vector3(-hw, 0, hh / 2f), vertical),
            ("g", new Vector3(0, 0, 0), horizontal),
            ("bar", new Vector3(0, 0, 0), new Vector3(t, 0.002f, height * 0.6f)),
        ];
        foreach (var (n, p, s) in segments) Parts.Box(n, cell, p, s, lit).SetActive(false);
        return cell;
    }

    /// <summary>
    /// A braille cell with its hidden dot template; the dots are built when a digit arrives. The cell
    /// sizes its own collider 0.05 wider than its dots in its local units, which at full size reached
    /// over the next cell a row of cells: built at <see cref="BrailleCellScale"/>, the collider keeps
    /// to the cell. <paramref name="gap"/> is the dots' spacing as seen on the module: a dot is half of
    /// it across at most, so the space between two dots is wider than a dot and two read apart from one. The dark
    /// pad under the dots is the cell's neighbour, not its child: it is not felt, so the Blind view
    /// shades it dark like the plate and the dots stand out light on it.
    /// </summary>
    public static BrailleObject BrailleCell(Transform parent, string name, Vector3 position, float gap = BrailleDotGap)
    {
        var node = Parts.Node(name, parent, position);
        node.Transform.LocalScale = new Vector3(BrailleCellScale);
        // The focused Blind player sees a module's +x as up and its -z as right; turned so, dot 1 is
        // top left and dot 4 top right, as braille is read.
        node.Transform.LocalEulerAngles = new Vector3(0f, -90f, 0f);
        float g = gap / BrailleCellScale;
        var cell = node.AddComponent<BrailleObject>();
        cell.DotGap = g;
        var dot = Parts.Sphere("Dot", node.Transform, Vector3.Zero, g * BrailleDotRadius, Parts.Lit(new Color(0.9f, 0.88f, 0.8f)));
        dot.SetActive(false);
        cell.DotOriginal = dot;
        Parts.Box(name + " Pad", parent, position - new Vector3(0, 0.003f, 0), new Vector3(gap * BraillePadSide, 0.003f, gap * BraillePadSide), Parts.Lit(new Color(0.12f, 0.12f, 0.14f)));
        return cell;
    }

    public const float BrailleCellScale = 0.35f;
    /// <summary>The dots' spacing on the module, centre to centre.</summary>
    public const float BrailleDotGap = 0.02f;
    /// <summary>A dot's radius as a share of the spacing: drawn with its outline, a dot is still narrower than the space to the next.</summary>
    public const float BrailleDotRadius = 0.2f;
    /// <summary>The pad's side as a share of the spacing: a row of cells 0.04 apart keeps a gap between pads.</summary>
    public const float BraillePadSide = 1.75f;
}
