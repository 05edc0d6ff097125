namespace Fusewick.Engine.Raylib;

/// <summary>The passes one camera recorded this frame, by injection point.</summary>
sealed class CameraPasses
{
    static readonly RenderPassEvent[] Points = Enum.GetValues<RenderPassEvent>();
    static readonly CameraPasses None = new(new());

    readonly Dictionary<RenderPassEvent, List<RenderPassContext>> byPoint;

    CameraPasses(Dictionary<RenderPassEvent, List<RenderPassContext>> byPoint)
    {
        this.byPoint = byPoint;
        NeedsOffscreen = byPoint.Values.Any(list => list.Any(c => c.Commands.Any(k => k.Kind == RenderCommandKind.Blit)));
    }

    /// <summary>A blit reads the camera's picture, so the camera must draw into a texture.</summary>
    public bool NeedsOffscreen { get; }

    public IReadOnlyList<RenderPassContext> At(RenderPassEvent point) =>
        byPoint.TryGetValue(point, out var list) ? list : Array.Empty<RenderPassContext>();

    public static CameraPasses Record(World world, Camera camera)
    {
        var pipeline = RenderPipeline.Of(world);
        if (pipeline.Passes.Count == 0) return None;
        var byPoint = new Dictionary<RenderPassEvent, List<RenderPassContext>>();
        foreach (var point in Points)
        {
            var recorded = pipeline.Record(camera, point);
            if (recorded.Count > 0) byPoint[point] = recorded;
        }
        return new CameraPasses(byPoint);
    }
}

/// <summary>Carries out a pass's recorded commands on a camera's view.</summary>
sealed class PassRunner
{
    readonly SceneRenderer renderer;
    readonly CameraView view;
    readonly World world;

    public PassRunner(SceneRenderer renderer, CameraView view, World world)
    {
        this.renderer = renderer;
        this.view = view;
        this.world = world;
    }

    public void Run(IReadOnlyList<RenderPassContext> contexts)
    {
        foreach (var context in contexts)
        {
            RenderTexture? bound = null;
            try
            {
                foreach (var c in context.Commands) bound = Execute(c, bound);
            }
            catch (Exception e)
            {
                Log.Error($"[SceneRenderer] Pass \"{context.Pass.Name}\" failed: {e.Message}");
            }
            // Every pass starts and ends on the camera's own target.
            if (bound is not null) view.Bind(null);
        }
    }

    RenderTexture? Execute(RenderCommand c, RenderTexture? bound)
    {
        switch (c.Kind)
        {
            case RenderCommandKind.SetTarget:
                view.Bind(c.Texture);
                return c.Texture;
            case RenderCommandKind.Clear:
                view.Clear(c.ClearColor, clearColor: true, clearDepth: c.ClearDepth);
                return bound;
            case RenderCommandKind.DrawRenderers:
                renderer.DrawRenderers(view, c.LayerMask, c.RenderingLayerMask, c.Material, c.MinQueue, c.MaxQueue);
                return bound;
            case RenderCommandKind.Blit:
                if (c.Material is null || view.Picture is not { } source) return bound;
                if (c.Texture is null)
                {
                    view.BindSpare();
                    renderer.Blit(view, source, c.Material);
                    view.SwapPictures();
                }
                else
                {
                    view.BindRaw(c.Texture);
                    renderer.Blit(view, source, c.Material);
                }
                view.Bind(bound);
                return bound;
            case RenderCommandKind.SetGlobalTexture:
                if (c.Name is not null) ShaderLibrary.Of(world).Globals.SetTexture(c.Name, c.Texture);
                return bound;
            case RenderCommandKind.ReleaseTemporary:
                if (c.Texture is not null) renderer.Textures.ReleaseTemporary(c.Texture);
                if (ReferenceEquals(bound, c.Texture))
                {
                    view.Bind(null);
                    return null;
                }
                return bound;
            default:
                return bound;
        }
    }
}
