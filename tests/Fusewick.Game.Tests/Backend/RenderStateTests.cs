/*
 * Checks how RenderState.Of turns a material's float properties into three flags: depth test,
 * depth write and culling. Each case builds a shader that declares chosen switches, wraps it in a
 * material and compares the whole state. The host lives as long as the test and is disposed after
 * it.
 */
using Fusewick.Engine;
using Fusewick.Engine.Raylib;

namespace Fusewick.Game.Tests.Backend;

public sealed class RenderStateTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(null, null, null, true, true, true)]
    [InlineData(8f, null, null, false, true, true)]
    [InlineData(0f, null, null, false, true, true)]
    [InlineData(4f, null, null, true, true, true)]
    [InlineData(null, 0f, 0f, true, false, false)]
    [InlineData(null, 1f, 2f, true, true, true)]
    public void A_materials_declared_switches_turn_depth_and_culling_off(float? zTest, float? zWrite, float? cull,
        bool depthTest, bool depthWrite, bool culling)
    {
        // Null leaves a switch undeclared, which differs from declaring 0: with no _ZWrite depth
        // is written, with _ZWrite 0 it is not.
        var properties = new List<ShaderProperty>();
        if (zTest is { } t) properties.Add(ShaderProperty.Float("_ZTest", t));
        if (zWrite is { } w) properties.Add(ShaderProperty.Float("_ZWrite", w));
        if (cull is { } c) properties.Add(ShaderProperty.Float("_Cull", c));
        var material = new Material(new Shader("Test/Switches", properties));

        Assert.Equal(new RenderState(depthTest, depthWrite, culling), RenderState.Of(material));
    }

    [Fact]
    public void Switches_the_shader_does_not_declare_are_ignored_and_material_values_override_the_declared_ones()
    {
        var plain = new Material(Shader.Find(Shader.StandardName)!);
        plain.SetFloat("_ZWrite", 0f);
        Assert.Equal(new RenderState(true, true, true), RenderState.Of(plain));

        // The declared 8 alone turns the depth test off, so a true result can only come from the
        // material's own 4.
        var overlay = new Material(new Shader("Test/Overlay", [ShaderProperty.Float("_ZTest", 8f)]));
        overlay.SetFloat("_ZTest", 4f);
        Assert.True(RenderState.Of(overlay).DepthTest);
    }
}
