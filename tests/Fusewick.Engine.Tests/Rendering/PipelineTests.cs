/*
 * Checks the custom pass pipeline and the volume stack. A pass added to RenderPipeline.Current is
 * asked through ShouldRun whether it accepts a camera; its Record then writes commands into a
 * context, which the pipeline returns for the requested event. Tests inspect those commands as
 * data. The volume test stands apart and follows which volume supplies a component as volumes are
 * switched off.
 */
namespace Fusewick.Engine.Tests.Rendering;

public sealed class PipelineTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    sealed class MaskPass(Func<Camera, bool> filter) : CustomRenderPass("Blindness Outline Pass")
    {
        public override bool ShouldRun(Camera camera) => filter(camera);

        public override void Record(RenderPassContext context)
        {
            // Not released in this method: the pipeline has to add the release itself after the
            // pass ends.
            var mask = context.GetTemporary("_BlindSilhouetteMask");
            context.SetTarget(mask);
            context.Clear(Color.Black);
            context.DrawRenderers(layerMask: 384);
            context.SetGlobalTexture("_SilhouetteMask", mask);
            context.SetTarget(null);
            context.DrawRenderers(renderingLayerMask: 256);
        }
    }

    sealed class BrokenPass() : CustomRenderPass("Broken", RenderPassEvent.AfterOpaques)
    {
        public override void Record(RenderPassContext context) => throw new InvalidOperationException("no material");
    }

    [Fact]
    public void Passes_record_commands_for_the_cameras_they_accept_and_release_their_temporaries()
    {
        var player = new GameObject("Player camera").AddComponent<Camera>();
        var other = new GameObject("Other camera").AddComponent<Camera>();
        RenderPipeline.Current.AddPass(new MaskPass(c => c == player));

        Assert.Empty(RenderPipeline.Current.Record(other, RenderPassEvent.AfterPostProcessing));
        var recorded = Assert.Single(RenderPipeline.Current.Record(player, RenderPassEvent.AfterPostProcessing));
        // Six commands come from the calls in Record; the seventh, ReleaseTemporary, is the
        // pipeline's own.
        Assert.Equal(new[]
        {
            RenderCommandKind.SetTarget, RenderCommandKind.Clear, RenderCommandKind.DrawRenderers, RenderCommandKind.SetGlobalTexture,
            RenderCommandKind.SetTarget, RenderCommandKind.DrawRenderers, RenderCommandKind.ReleaseTemporary,
        }, recorded.Commands.Select(c => c.Kind));
        Assert.Equal(384, recorded.Commands[2].LayerMask);
        Assert.Equal(256u, recorded.Commands[5].RenderingLayerMask);
        // GetTemporary was given no size, so the mask takes that of the camera's picture.
        Assert.Equal((1280, 720), (recorded.Commands[0].Texture!.Width, recorded.Commands[0].Texture!.Height));
        // MaskPass names no injection point, so it runs at AfterPostProcessing and nowhere else.
        Assert.Empty(RenderPipeline.Current.Record(player, RenderPassEvent.AfterOpaques));
    }

    [Fact]
    public void A_failing_pass_is_logged_and_the_others_still_run()
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        RenderPipeline.Current.AddPass(new BrokenPass());
        // Moved to the broken pass's event so that both are recorded in the same call; the
        // exception must neither escape nor stop this one.
        RenderPipeline.Current.AddPass(new MaskPass(_ => true) { InjectionPoint = RenderPassEvent.AfterOpaques });
        Assert.Single(RenderPipeline.Current.Record(camera, RenderPassEvent.AfterOpaques));
        Assert.Contains(host.Errors, e => e.StartsWith("[RenderPipeline] Pass \"Broken\" failed"));
    }

    sealed class Blindness : VolumeComponent
    {
        public FloatParameter BubblePower { get; } = new(0f);
        public ColorParameter OutlineColor { get; } = new(Color.White);
    }

    [Fact]
    public void The_volume_stack_gives_the_component_of_the_highest_applied_volume()
    {
        var low = new GameObject("Global Volume").AddComponent<Volume>();
        low.Profile.Add<Blindness>().BubblePower.Value = 1f;
        var high = new GameObject("Mission Volume").AddComponent<Volume>();
        high.Priority = 10;
        var highBlindness = high.Profile.Add<Blindness>();
        highBlindness.BubblePower.Value = 2.5f;

        // Both volumes hold the component; priority 10 beats the default of the other.
        Assert.Equal(2.5f, (float)Volume.Stack<Blindness>()!.BubblePower);
        high.Enabled = false;
        // Disabling the volume is enough to fall back to the next one, without removing its
        // profile.
        Assert.Equal(1f, Volume.Stack<Blindness>()!.BubblePower.Value);
        low.GameObject.SetActive(false);
        Assert.Null(Volume.Stack<Blindness>());

        // The component's own switch, separate from the volume's Enabled; its values stay
        // readable, and the colour never set keeps its default.
        highBlindness.Active = false;
        Assert.False(highBlindness.IsActive());
        Assert.Equal(Color.White, (Color)highBlindness.OutlineColor);
    }
}
