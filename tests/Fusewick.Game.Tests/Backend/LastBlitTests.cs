/*
 * Records a small custom pass for a camera, without drawing anything, and looks at which blit
 * CameraPasses names as the last one. The pass fills a mask, blits, and may then draw once more;
 * the material of that later draw decides the outcome. LastBlit gives a context and the index of a
 * command in it, with a null context when no blit qualifies.
 */
using Fusewick.Engine;
using Fusewick.Engine.Raylib;

namespace Fusewick.Game.Tests.Backend;

/// <summary>
/// Which blit may draw straight onto the camera's target instead of into its picture (saving the
/// copy at the end): only one after which nothing needs the picture's depth.
/// </summary>
public sealed class LastBlitTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    sealed class BlitThenDraw(Material blit, Material? after, bool withArea) : CustomRenderPass("Blit then draw")
    {
        public override void Record(RenderPassContext context)
        {
            var mask = context.GetTemporary("_Mask");
            context.SetTarget(mask);
            context.Clear(Color.Black);
            // This draw goes to the mask and comes before the blit, so it must not affect the
            // choice.
            context.DrawRenderers(renderingLayerMask: 2);
            // A null target leads back to the camera's own picture, which makes the blit a
            // candidate.
            context.SetTarget(null);
            if (withArea) context.Blit(blit, new Rect(10, 10, 100, 50));
            else context.Blit(blit);
            if (after is not null) context.DrawRenderers(renderingLayerMask: 4, overrideMaterial: after);
            context.ReleaseTemporary(mask);
        }
    }

    static Material Made(float? zTest)
    {
        var properties = new List<ShaderProperty>();
        // With null the shader lacks the property altogether, which is a different case from
        // having it with some value.
        if (zTest is { } z) properties.Add(ShaderProperty.Float("_ZTest", z));
        return new Material(new Shader("Test/Draw " + zTest, properties));
    }

    /// <summary>
    /// Columns are the _ZTest value, whether a draw follows, whether the blit has an area, and
    /// whether it may go onto the target. The values 8 and 0 count as ignoring depth and 4 as
    /// testing it; a shader without the property counts as testing too, as the last row shows.
    /// </summary>
    public static TheoryData<float?, bool, bool, bool> Cases => new()
    {
        // after the blit: no draw, a draw that ignores depth, one that tests it
        { null, false, false, true },
        { null, false, true, true },
        { 8f, true, false, true },
        { 0f, true, true, true },
        { 4f, true, false, false },
        { null, true, false, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_last_blit_goes_onto_the_target_unless_a_draw_after_it_tests_depth(float? zTest, bool drawAfter, bool withArea, bool onTarget)
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        RenderPipeline.Current.AddPass(new BlitThenDraw(Made(null), drawAfter ? Made(zTest) : null, withArea));
        var passes = new CameraPasses();
        passes.Record(host.World, camera);

        Assert.True(passes.NeedsOffscreen);
        var (context, command) = passes.LastBlit;
        if (!onTarget)
        {
            Assert.Null(context);
            return;
        }
        Assert.NotNull(context);
        // The index must lead to the blit itself with its area intact, not to a neighbouring
        // command such as the draw after it.
        var blit = context!.Commands[command];
        Assert.Equal(RenderCommandKind.Blit, blit.Kind);
        Assert.Equal(withArea ? new Rect(10, 10, 100, 50) : null, blit.Area);
    }
}
