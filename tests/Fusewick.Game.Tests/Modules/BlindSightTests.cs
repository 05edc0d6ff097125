using System.Numerics;
using Fusewick.Engine;
using Fusewick.Game.Tests.Fixtures;
using Fusewick.Game.Tests.Mission;
using Fusewick.Game.Tests.Players;
using Fusewick.Graphics;

namespace Fusewick.Game.Tests.Modules;

/// <summary>
/// Focused on the bomb at 1280x720, the Blind player makes out every braille cell and every button's
/// pips: each cell at least 14 px tall, its dots read as braille is read, and a dot's width and more
/// of dark between two dots or two pips, so that two are not taken for one nor two for three.
/// </summary>
public class BlindSightTests
{
    const float LeastMarkHeight = DeafSightTests.LeastMarkHeight;

    /// <summary>The levels with braille cells or pips on the bomb.</summary>
    public static TheoryData<int> Levels() => new() { 1, 3, 5, 6, 7 };

    sealed class Focused : IDisposable
    {
        public readonly GameWorld World = new(0.05f);
        public readonly Fusewick.Bomb Bomb;
        public readonly Camera Camera;

        public Focused(int level)
        {
            World.HostLobby();
            World.StartLevel(level, m => m.Length = 600);
            Bomb = World.RunToMission();
            World.RunFrames(2);
            Camera = PlayerWorld.FocusBlind(World, Bomb).Controller!.Camera!;
            Assert.Equal((1280, 720), (Camera.PixelWidth, Camera.PixelHeight));
        }

        public void Dispose() => World.Dispose();
    }

    static IEnumerable<BrailleObject> CellsOf(Fusewick.Bomb bomb)
    {
        foreach (var module in bomb.ActiveModules)
            switch (module)
            {
                case BombColorSwitchModule colourSwitch:
                    foreach (var cell in colourSwitch.Brailles) yield return cell;
                    break;
                case BombDirectionModule direction:
                    yield return direction.BrailleDot!;
                    break;
            }
    }

    static (Vector2 Low, Vector2 High) Box(Camera camera, GameObject part) => Mark.Of(part.Name, part.GetComponent<MeshRenderer>()!).ScreenBox(camera);

    /// <summary>A dot seen from above: the disc round its middle, which is its outline from the camera over the bomb.</summary>
    static (Vector2 Low, Vector2 High) Disc(Camera camera, GameObject dot)
    {
        var box = Mark.Of(dot.Name, dot.GetComponent<MeshRenderer>()!);
        return (box with { Size = box.Size with { Y = 0f } }).ScreenBox(camera);
    }

    static float Side((Vector2 Low, Vector2 High) box) => MathF.Max(box.High.X - box.Low.X, box.High.Y - box.Low.Y);

    /// <summary>The dark between two boxes on the screen, along the axis they stand apart on; negative when they overlap.</summary>
    static float Gap((Vector2 Low, Vector2 High) a, (Vector2 Low, Vector2 High) b) =>
        MathF.Max(MathF.Max(b.Low.X - a.High.X, a.Low.X - b.High.X), MathF.Max(b.Low.Y - a.High.Y, a.Low.Y - b.High.Y));

    static (Vector2 Low, Vector2 High) Union(IEnumerable<(Vector2 Low, Vector2 High)> boxes) =>
        boxes.Aggregate((a, b) => (Vector2.Min(a.Low, b.Low), Vector2.Max(a.High, b.High)));

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_braille_cell_stands_at_least_14_px_tall_and_reads_as_braille_with_a_dot_between_its_dots(int level)
    {
        using var focused = new Focused(level);
        var camera = focused.Camera;
        var faults = new List<string>();
        foreach (var cell in CellsOf(focused.Bomb))
        {
            string who = cell.GetComponentInParent<BombModule>()!.GameObject.Name.Replace("(Clone)", "") + " " + cell.GameObject.Name;
            // Seven raises all four dots, in the order of their pattern bits.
            cell.GenerateNumber(BrailleNumber.Of(7));
            var dots = cell.generatedDots.Select(d => Disc(camera, d)).ToArray();
            Assert.Equal(4, dots.Length);
            var whole = Union(dots);
            if (whole.High.Y - whole.Low.Y < LeastMarkHeight) faults.Add($"{who}: {whole.High.Y - whole.Low.Y:0.0} px tall");
            float dot = dots.Max(Side);
            // Bits 1 and 0 are dots 2 and 5, a row; bits 3 and 2 are dots 1 and 4, the row above.
            foreach (var (a, b) in new[] { (3, 2), (1, 0), (3, 1), (2, 0) })
            {
                float gap = Gap(dots[a], dots[b]);
                if (gap < dot) faults.Add($"{who}: {gap:0.0} px between the dots of bits {a} and {b}, a dot is {dot:0.0} px");
            }
            Vector2 Middle(int bit) => (dots[bit].Low + dots[bit].High) / 2f;
            if (!(Middle(3).X < Middle(2).X && Middle(3).Y > Middle(1).Y && Middle(2).Y > Middle(0).Y && Middle(1).X < Middle(0).X))
                faults.Add($"{who}: dot 1 is not top left, dot 4 top right, dots 2 and 5 below them");
        }
        Assert.True(faults.Count == 0, "braille the focused Blind player cannot read:\n" + string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_button_s_pips_stand_apart_by_more_than_a_pip_and_a_row_of_them_stands_14_px_tall(int level)
    {
        using var focused = new Focused(level);
        var faults = new List<string>();
        foreach (var symbols in focused.Bomb.ActiveModules.OfType<BombSymbolModule>())
            for (int i = 0; i < symbols.Buttons.Count; i++)
            {
                var pips = symbols.Buttons[i].GetComponentsInChildren<MeshRenderer>().Where(r => r.GameObject.Name == "Pip")
                    .Select(r => Box(focused.Camera, r.GameObject)).OrderBy(b => b.Low.Y).ToArray();
                Assert.Equal(i + 1, pips.Length);
                float pip = pips.Max(Side);
                for (int p = 1; p < pips.Length; p++)
                    if (Gap(pips[p - 1], pips[p]) < pip) faults.Add($"button {i + 1}: {Gap(pips[p - 1], pips[p]):0.0} px between pips, a pip is {pip:0.0} px");
                var row = Union(pips);
                if (pips.Length > 1 && row.High.Y - row.Low.Y < LeastMarkHeight) faults.Add($"button {i + 1}: its pips stand {row.High.Y - row.Low.Y:0.0} px tall");
            }
        Assert.True(faults.Count == 0, "pips the focused Blind player cannot count:\n" + string.Join("\n", faults));
    }

    [Fact]
    public void The_pad_under_the_dots_is_shaded_as_unfelt_and_the_dots_as_felt_so_the_dots_stand_out_on_it()
    {
        using var focused = new Focused(6);
        var blindeds = EngineObject.FindObjectOfType<Blindeds>()!;
        foreach (var cell in CellsOf(focused.Bomb))
        {
            var pad = cell.Transform.Parent!.Find(cell.GameObject.Name + " Pad")!.GetComponent<MeshRenderer>()!;
            Assert.Same(blindeds.PermaBlindedMaterial, pad.SharedMaterial);
            Assert.All(cell.generatedDots, d => Assert.Same(blindeds.BlindedMaterial, d.GetComponent<MeshRenderer>()!.SharedMaterial));
        }
        float contrast = ModuleColors.Contrast(blindeds.BlindedMaterial!.Color, blindeds.PermaBlindedMaterial!.Color);
        Assert.True(contrast >= 4.5f, $"felt against unfelt: {contrast:0.00}:1");
    }
}
