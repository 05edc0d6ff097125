/*
 * Tests how the blind view swaps the materials of renderers on chosen layers and gives them back,
 * and how one object carries a `_Blindedness` value that follows the pointer. xUnit builds a new
 * instance of the class for each test, so each test has its own world, dropped again in Dispose.
 * The field initializer makes that world before the constructor body creates its first GameObject.
 * The swapping tests call Setup, change something while the materials are swapped, call Restore,
 * and then read SharedMaterials to see who won.
 */
using System.Numerics;
using Fusewick.Engine;
using Fusewick.Graphics;

namespace Fusewick.Game.Tests.BlindVision;

public sealed class BlindedsTests : IDisposable
{
    const int BlindedLayer = 9;

    readonly BlindVisionWorld world = new();
    readonly Blindeds blindeds;
    readonly Material red, blue;

    /// <summary>
    /// Gives Setup a lookable to find above a renderer. The pointer methods stay empty because
    /// these tests only look at which material gets picked.
    /// </summary>
    sealed class Feelable : Behaviour, ILookable
    {
        public bool CanLook(PlayerRole role) => true;
        public void IMouseEnter() { }
        public void IMouseLeave() { }
    }

    public BlindedsTests()
    {
        blindeds = new GameObject("Blindeds").AddComponent<Blindeds>();
        // ObjectsLayer is a bit mask, so layer 9 goes in as 1 << 9 = 512. The bare number 9
        // (binary 1001) would select layers 0 and 3 instead.
        blindeds.ObjectsLayer = 1 << BlindedLayer;
        var shader = Shader.Find(BlindVisionShaders.Blinded)!;
        blindeds.BlindedMaterial = new Material(shader) { Name = "Blinded" };
        blindeds.PermaBlindedMaterial = new Material(shader) { Name = "Perma Blinded" };
        red = new Material(Shader.Find(Shader.StandardName)!) { Name = "Red", Color = Color.Red };
        blue = new Material(Shader.Find(Shader.StandardName)!) { Name = "Blue", Color = Color.Blue };
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Builds a cube with one material slot per argument, or a single red slot when none are given.
    /// The parent comes before the materials, so a root object with its own materials has to pass
    /// null first.
    /// </summary>
    MeshRenderer Thing(string name, int layer, Transform? parent = null, params Material?[] materials)
    {
        var go = new GameObject(name, parent) { Layer = layer };
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Cube(Vector3.One, name);
        renderer.SharedMaterials = materials.Length > 0 ? materials : [red];
        return renderer;
    }

    [Fact]
    public void Objects_on_the_layers_get_the_blinded_material_when_a_lookable_is_above_them_and_the_perma_one_otherwise()
    {
        var braille = new GameObject("Braille Cell") { Layer = BlindedLayer };
        braille.AddComponent<Feelable>();
        // The lookable sits on the parent and not on the dot, so Setup has to search upwards to
        // choose the blinded material.
        var dot = Thing("Dot", BlindedLayer, braille.Transform);
        var wall = Thing("Wall", BlindedLayer, null, red, blue);
        var hidden = Thing("Stored Box", BlindedLayer);
        // Switched off before Setup, so the check on it below shows that inactive objects are
        // swapped too.
        hidden.GameObject.SetActive(false);
        var other = Thing("Window", 0);

        blindeds.Setup();

        Assert.Equal(new[] { blindeds.BlindedMaterial }, dot.SharedMaterials);
        // Two slots stay two: each slot is filled with the perma material, and the slot count does
        // not change.
        Assert.Equal(new[] { blindeds.PermaBlindedMaterial, blindeds.PermaBlindedMaterial }, wall.SharedMaterials);
        Assert.Equal(new[] { blindeds.PermaBlindedMaterial }, hidden.SharedMaterials);
        Assert.Equal(new[] { red }, other.SharedMaterials);
        Assert.Equal(new Material?[] { red, blue }, blindeds.GetOriginalMaterials(wall));
        // A renderer that was not swapped reports the materials it has now, and a null renderer
        // gives null instead of throwing.
        Assert.Equal(new[] { red }, blindeds.GetOriginalMaterials(other));
        Assert.Null(blindeds.GetOriginalMaterials(null));
    }

    [Fact]
    public void Restore_gives_back_the_first_remembered_materials_even_after_a_second_setup_and_clears_the_block()
    {
        var wall = Thing("Wall", BlindedLayer, null, red, blue);
        var block = new MaterialPropertyBlock();
        block.SetFloat("_Blindedness", 1f);
        wall.SetPropertyBlock(block);

        blindeds.Setup();
        // The second Setup meets a wall that already wears the perma material. If it remembered
        // that as the original, Restore would give back perma materials instead of red and blue.
        blindeds.Setup();
        blindeds.Restore();

        Assert.Equal(new Material?[] { red, blue }, wall.SharedMaterials);
        Assert.False(wall.HasPropertyBlock());
        Assert.Equal(0, blindeds.SwappedCount);
        // Nothing is left to give back a second time.
        wall.SharedMaterial = blue;
        // SwappedCount is 0 by now, so this call has to leave the blue alone. An entry kept from
        // the first Restore would turn the wall red and blue again.
        blindeds.Restore();
        Assert.Equal(blue, wall.SharedMaterial);
    }

    [Fact]
    public void A_material_the_game_sets_while_swapped_survives_the_restore()
    {
        // A module's step lamp turning green while the Blind player plays must stay green after.
        var lamp = Thing("Step Lamp", BlindedLayer, null, red);
        blindeds.Setup();
        // The slot no longer holds the material that Setup put there, and that is the case in
        // which Restore must not write the remembered red.
        lamp.SharedMaterial = blue;

        blindeds.Restore();
        Assert.Equal(blue, lamp.SharedMaterial);

        blindeds.Setup();
        lamp.SharedMaterial = red;
        // The Setup before this one remembered blue. Since the game has set red in between, this
        // one has to remember red, or Restore would bring back the outdated blue.
        blindeds.Setup();
        blindeds.Restore();
        Assert.Equal(red, lamp.SharedMaterial);
    }

    [Fact]
    public void Renderers_destroyed_meanwhile_and_missing_materials_are_skipped()
    {
        var gone = Thing("Fuse", BlindedLayer);
        var kept = Thing("Case", BlindedLayer);
        blindeds.Setup();
        // DestroyImmediate takes effect before Restore runs, so Restore meets a remembered
        // renderer whose object is gone and still has to reach the case.
        EngineObject.DestroyImmediate(gone.GameObject);
        blindeds.Restore();
        Assert.Equal(red, kept.SharedMaterial);

        // The case has no lookable above it, so it would need the perma material. Without one it
        // keeps its red and does not count as swapped.
        blindeds.PermaBlindedMaterial = null;
        blindeds.Setup();
        Assert.Equal(red, kept.SharedMaterial);
        Assert.Equal(0, blindeds.SwappedCount);
    }

    [Fact]
    public void Objects_are_found_by_layer_inactive_ones_included()
    {
        var a = new GameObject("A") { Layer = 7 };
        var b = new GameObject("B") { Layer = 8 };
        b.SetActive(false);
        new GameObject("C") { Layer = 3 };

        // 384 = 128 + 256, the bits of layers 7 and 8. C on layer 3 would need bit 8 and is left
        // out, while B is found although it is inactive.
        var found = Blindeds.FindObjectsByLayer(384);
        Assert.Equal(new[] { a, b }, found);
    }
}

public sealed class BlindableObjectTests : IDisposable
{
    readonly BlindVisionWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Reads the value from the renderer's property block. NaN stands for a value that was not set;
    /// it equals neither 0 nor 1, so a missing property fails the test instead of passing as dark.
    /// </summary>
    static float BlockValue(MeshRenderer renderer)
    {
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        return block.HasProperty("_Blindedness") ? block.GetFloat("_Blindedness") : float.NaN;
    }

    [Fact]
    public void It_starts_dark_lights_up_under_the_pointer_and_goes_dark_when_it_leaves()
    {
        var go = new GameObject("Seat Belt Buckle");
        var renderer = go.AddComponent<MeshRenderer>();
        var blindable = go.AddComponent<BlindableObject>();
        world.Host.RunFrames(1);
        Assert.Equal(0f, BlockValue(renderer));

        blindable.IMouseEnter();
        Assert.Equal(1f, BlockValue(renderer));
        blindable.IMouseLeave();
        Assert.Equal(0f, BlockValue(renderer));
    }

    [Theory]
    [InlineData(PlayerRole.Blind, true)]
    [InlineData(PlayerRole.Deaf, false)]
    [InlineData(PlayerRole.Mute, false)]
    [InlineData(PlayerRole.None, false)]
    public void Only_the_Blind_player_feels_it(PlayerRole role, bool expected) =>
        Assert.Equal(expected, new GameObject("Buckle").AddComponent<BlindableObject>().CanLook(role));
}
