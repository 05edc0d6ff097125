/*
 * Checks who owns rendering state: materials against their copies and shader defaults, shaders and
 * global values against the running world, and renderers against shared materials and property
 * blocks. Most tests follow one pattern: set a value, copy or hand it over, change one side, then
 * read the other to prove it did not move. The last two tests cover renderer bounds and texture
 * pixels.
 */
using System.Numerics;
using Fusewick.Engine.Tests.Storage;

namespace Fusewick.Engine.Tests.Rendering;

public sealed class MaterialTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Registers the shader with the running world, so call it from a test body, once the host
    /// exists.
    /// </summary>
    static Shader ScreenShader() => Shader.Register(new Shader("Fusewick/Bomb Screen", new[]
    {
        ShaderProperty.Texture("_BaseMap"),
        ShaderProperty.Color("_BaseColor", Color.White),
        ShaderProperty.Vector("_ScreenUvRect", new Vector4(0, 0, 1, 1)),
        ShaderProperty.Float("_ScreenFlipX", 0f),
    }));

    [Fact]
    public void Materials_read_shader_defaults_until_set_and_copies_are_independent()
    {
        var material = new Material(ScreenShader());
        Assert.Equal(new Vector4(0, 0, 1, 1), material.GetVector("_ScreenUvRect"));
        Assert.True(material.HasProperty("_ScreenFlipX"));
        Assert.False(material.HasProperty("_Missing"));
        Assert.Equal(Shader.GeometryQueue, material.RenderQueue);

        material.SetFloat("_ScreenFlipX", 1f);
        material.EnableKeyword("_EMISSION");
        var copy = new Material(material);
        // The copy was taken after these values were set, so it starts with them; undoing them
        // here must leave the source as it was.
        copy.SetFloat("_ScreenFlipX", 0f);
        copy.DisableKeyword("_EMISSION");
        copy.RenderQueue = 5000;

        Assert.Equal(1f, material.GetFloat("_ScreenFlipX"));
        Assert.True(material.IsKeywordEnabled("_EMISSION"));
        Assert.Equal(Shader.GeometryQueue, material.RenderQueue);
        Assert.Equal(5000, copy.RenderQueue);
    }

    [Fact]
    public void Shaders_are_found_by_name_in_the_running_world_only()
    {
        ScreenShader();
        Assert.NotNull(Shader.Find("Fusewick/Bomb Screen"));
        Assert.NotNull(Shader.Find(Shader.StandardName));
        Assert.Null(Shader.Find("Fusewick/Blind Detail Depth"));
        Assert.Contains(host.Warnings, w => w == "[Shader] No shader named \"Fusewick/Blind Detail Depth\"");

        Shader.SetGlobalFloat("_BlindFocusActive", 1f);
        Shader.SetGlobalVector("_MaskPosition", new Vector4(1, 2, 3, 0));
        Assert.Equal(1f, Shader.GetGlobalFloat("_BlindFocusActive"));
        // Opening a second host makes its world the current one. The registered shader is not
        // found there and the global float reads 0 again.
        using var next = new HeadlessHost();
        Assert.Null(ShaderLibrary.Current.Find("Fusewick/Bomb Screen"));
        Assert.Equal(0f, Shader.GetGlobalFloat("_BlindFocusActive"));
    }

    [Fact]
    public void Renderer_materials_are_copied_on_first_use_and_leave_the_shared_ones_alone()
    {
        var shared = new Material(Shader.Find(Shader.StandardName)!) { Color = Color.Red };
        var a = new GameObject("A").AddComponent<MeshRenderer>();
        var b = new GameObject("B").AddComponent<MeshRenderer>();
        a.SharedMaterials = new Material?[] { shared, shared };
        b.SharedMaterial = shared;

        // Reading Material gives the renderer its own copies, so the green never reaches the
        // shared material or renderer B.
        a.Material!.Color = Color.Green;
        Assert.Equal(Color.Red, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        // Both slots started with the same material, yet each gets its own copy.
        Assert.NotSame(a.Materials[0], a.Materials[1]);
        // Once copied, SharedMaterial returns the renderer's copy, no longer the material that was
        // assigned.
        Assert.Same(a.Materials[0], a.SharedMaterial);
    }

    [Fact]
    public void Property_blocks_are_copied_in_per_slot_and_survive_instantiate_separately()
    {
        var renderer = new GameObject("Module").AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Cube(1f);
        var block = new MaterialPropertyBlock();
        block.SetFloat("_Blindedness", 1f);
        renderer.SetPropertyBlock(block, 1);
        // The renderer took the values when the block was set, so changing the block afterwards
        // must not show: slot 1 still reads 1.
        block.SetFloat("_Blindedness", 0.5f);

        var read = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(read, 1);
        Assert.Equal(1f, read.GetFloat("_Blindedness"));
        renderer.GetPropertyBlock(read, 0);
        // The block still held slot 1's value from the read above; reading a slot with nothing set
        // must empty it.
        Assert.True(read.IsEmpty);

        var copy = EngineObject.Instantiate(renderer);
        var changed = new MaterialPropertyBlock();
        changed.SetFloat("_Blindedness", 0f);
        copy.SetPropertyBlock(changed, 1);
        renderer.GetPropertyBlock(read, 1);
        Assert.Equal(1f, read.GetFloat("_Blindedness"));

        // Null removes the block from slot 1, the one slot set, so the renderer has none left
        // while the instantiated copy keeps its own.
        renderer.SetPropertyBlock(null, 1);
        Assert.False(renderer.HasPropertyBlock());
        Assert.True(copy.HasPropertyBlock());
    }

    [Fact]
    public void Renderer_bounds_follow_the_transform()
    {
        var go = new GameObject("Table");
        go.Transform.Position = new Vector3(0, 1, 0);
        go.Transform.LocalScale = new Vector3(2, 1, 1);
        go.Transform.Rotation = Quaternion.Euler(0, 90, 0);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Cube(1f);
        // The cube is 2 long on X after scaling; a quarter turn about Y moves that length to Z,
        // giving (1, 1, 2).
        Assert.Equal(new Vector3(1, 1, 2), Round(renderer.Bounds.Size));
        Assert.Equal(new Vector3(0, 1, 0), Round(renderer.Bounds.Center));
    }

    [Fact]
    public void Textures_keep_pixels_from_the_bottom_row_and_count_uploads()
    {
        var texture = new Texture2D(2, 2, "Mask");
        texture.SetPixel(0, 0, Color.Red);
        texture.SetPixel(1, 1, Color.Blue);
        // Lies outside the 2x2 texture and must be ignored; clamping to the edge would turn the
        // blue pixel at (1, 1) green.
        texture.SetPixel(5, 5, Color.Green);
        var version = texture.Version;
        texture.Apply();
        Assert.True(texture.Version > version);
        Assert.Equal(Color.Red, texture.GetPixel(0, 0));
        Assert.Equal(255, texture.RawData[0]);
        Assert.Equal(Color.Blue, texture.GetPixel(1, 1));
        var middle = texture.GetPixelBilinear(0.5f, 0.5f);
        // The centre weighs all four pixels equally, so one red and one blue pixel give 1/4 of
        // each.
        Assert.Equal(0.25f, middle.R, 2);
        Assert.Equal(0.25f, middle.B, 2);
    }

    /// <summary>
    /// Rotation leaves small float errors and the vectors are compared exactly, so they are rounded
    /// to four decimals first.
    /// </summary>
    static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}
