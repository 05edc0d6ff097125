/*
 * Gathers the commands a camera's custom passes record and replays them on that camera's view. The
 * scene renderer calls Record once per camera, before it sets up the view, because NeedsOffscreen
 * decides whether the view draws into a picture of its own. It then calls Run at each injection
 * point between its scene draws, handing over LastBlit only for the points from AfterTransparents
 * on. Run passes the bound texture from command to command, with null standing for the camera's
 * own target.
 */
namespace Fusewick.Engine.Raylib;

/// <summary>The passes one camera recorded this frame, by injection point; one set, recorded again for each camera.</summary>
sealed class CameraPasses
{
    /// <summary>
    /// The event's value is the index into the array and the loop counter is cast back to it, so
    /// the values of RenderPassEvent must run from 0 without gaps.
    /// </summary>
    static readonly int PointCount = Enum.GetValues<RenderPassEvent>().Length;

    readonly List<RenderPassContext>[] byPoint = new List<RenderPassContext>[PointCount];

    public CameraPasses()
    {
        for (int i = 0; i < byPoint.Length; i++) byPoint[i] = new List<RenderPassContext>();
    }

    /// <summary>A blit reads the camera's picture, so the camera must draw into a texture.</summary>
    public bool NeedsOffscreen { get; private set; }

    /// <summary>
    /// The frame's last blit onto the camera's picture when nothing after it needs the picture's depth
    /// (only releases, globals and draws that ignore depth follow, after every scene draw): it may
    /// draw straight onto the camera's target, and those draws after it.
    /// </summary>
    public (RenderPassContext? Context, int Command) LastBlit { get; private set; }

    /// <summary>
    /// The list is refilled by the next Record, so read it before another camera is recorded.
    /// </summary>
    public IReadOnlyList<RenderPassContext> At(RenderPassEvent point) => byPoint[(int)point];

    /// <summary>
    /// Clearing comes before the early return: otherwise a camera with no passes would replay the
    /// commands of the camera before it.
    /// </summary>
    public void Record(World world, Camera camera)
    {
        foreach (var list in byPoint) list.Clear();
        NeedsOffscreen = false;
        LastBlit = (null, -1);
        var pipeline = RenderPipeline.Of(world);
        if (pipeline.Passes.Count == 0) return;
        for (int p = 0; p < byPoint.Length; p++)
        {
            var list = byPoint[p];
            pipeline.RecordReusing(camera, (RenderPassEvent)p, list);
            foreach (var context in list)
            {
                var commands = context.Commands;
                for (int c = 0; c < commands.Count; c++)
                    if (commands[c].Kind == RenderCommandKind.Blit) NeedsOffscreen = true;
            }
        }
        // Runs only after all points are recorded, since a command at a later point can rule out
        // an earlier blit.
        if (NeedsOffscreen) LastBlit = FindLastBlit();
    }

    (RenderPassContext?, int) FindLastBlit()
    {
        // Scene draws run between the points before transparents are done; only later points may hold it.
        for (int p = byPoint.Length - 1; p >= (int)RenderPassEvent.AfterTransparents; p--)
        {
            var list = byPoint[p];
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var commands = list[i].Commands;
                // Walks backwards past harmless commands; the first other one decides. With Blit,
                // ReleaseTemporary, SetTarget(null) the result is the blit at index 0; with a
                // Clear after the blit it is (null, -1).
                for (int c = commands.Count - 1; c >= 0; c--)
                {
                    var k = commands[c];
                    if (k.Kind is RenderCommandKind.ReleaseTemporary or RenderCommandKind.SetGlobalTexture) continue;
                    // Without an override material the renderers use their own, which may test
                    // depth, so such a draw ends the search.
                    if (k.Kind == RenderCommandKind.DrawRenderers && k.Material is { } m && !RenderState.Of(m).DepthTest) continue;
                    if (k.Kind == RenderCommandKind.SetTarget && k.Texture is null) continue;
                    // Only a blit with a material and no target texture qualifies; BlitOntoTarget
                    // relies on that material being there.
                    return k.Kind == RenderCommandKind.Blit && k.Texture is null && k.Material is not null ? (list[i], c) : (null, -1);
                }
            }
        }
        return (null, -1);
    }
}

/// <summary>Carries out a pass's recorded commands on a camera's view.</summary>
sealed class PassRunner
{
    readonly SceneRenderer renderer;
    readonly World world;
    CameraView view = null!;

    public PassRunner(SceneRenderer renderer, World world)
    {
        this.renderer = renderer;
        this.world = world;
    }

    (RenderPassContext? Context, int Command) lastBlit;

    /// <summary>
    /// With the default last, Context is null and matches no pass, so blits take the ordinary path
    /// in Execute.
    /// </summary>
    public void Run(CameraView on, IReadOnlyList<RenderPassContext> contexts, (RenderPassContext? Context, int Command) last = default)
    {
        view = on;
        lastBlit = last;
        for (int i = 0; i < contexts.Count; i++)
        {
            var context = contexts[i];
            RenderTexture? bound = null;
            try
            {
                // An exception drops the rest of this pass only; bound still holds what the last
                // completed command returned, so the reset below works and the next pass runs.
                var commands = context.Commands;
                for (int c = 0; c < commands.Count; c++)
                    bound = ReferenceEquals(context, lastBlit.Context) && c == lastBlit.Command && view.CoversTarget
                        ? BlitOntoTarget(commands[c], bound) : Execute(commands[c], bound);
            }
            catch (Exception e)
            {
                Log.Error($"[SceneRenderer] Pass \"{context.Pass.Name}\" failed: {e.Message}");
            }
            // Every pass starts and ends on the camera's own target.
            if (bound is not null) view.Bind(null);
        }
    }

    RenderTexture? BlitOntoTarget(RenderCommand c, RenderTexture? bound)
    {
        if (view.Picture is not { } source) return bound;
        view.BindFinalForLastBlit();
        // The target does not hold the picture yet, so what the blit's area leaves out has to be
        // copied over as well.
        if (c.Area is { } area) renderer.CopyOutside(view, source, area);
        renderer.Blit(view, source, c.Material!, c.Area);
        view.Bind(bound);
        return bound;
    }

    /// <summary>
    /// Returns the texture bound after the command, which Run feeds into the next one; null means
    /// the camera's own target.
    /// </summary>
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
                    // The material reads the current picture, so the result goes into the spare
                    // one, and the swap makes it the picture later commands see.
                    view.BindSpare();
                    if (c.Area is { } area) renderer.CopyOutside(view, source, area);
                    renderer.Blit(view, source, c.Material, c.Area);
                    view.SwapPictures();
                }
                else
                {
                    view.BindRaw(c.Texture);
                    renderer.Blit(view, source, c.Material, c.Area);
                }
                // A blit changes the binding only for itself; the pass goes on drawing where it
                // was.
                view.Bind(bound);
                return bound;
            case RenderCommandKind.SetGlobalTexture:
                if (c.Name is not null) ShaderLibrary.Of(world).Globals.SetTexture(c.Name, c.Texture);
                return bound;
            case RenderCommandKind.ReleaseTemporary:
                if (c.Texture is not null) renderer.Textures.ReleaseTemporary(c.Texture);
                // A released texture must not stay the draw target, so the pass falls back to the
                // camera's own.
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
