namespace Fusewick.Engine;

/// <summary>Where in a camera's frame a custom pass runs.</summary>
public enum RenderPassEvent
{
    BeforeOpaques,
    AfterOpaques,
    AfterTransparents,
    BeforePostProcessing,
    AfterPostProcessing,
}

/// <summary>
/// A step the game adds to every camera's frame. <see cref="Record"/> describes the work as
/// commands in a <see cref="RenderPassContext"/>; the backend carries them out (headless, they
/// can be read back in tests).
/// </summary>
public abstract class CustomRenderPass
{
    protected CustomRenderPass(string name, RenderPassEvent injectionPoint = RenderPassEvent.AfterPostProcessing)
    {
        Name = name;
        InjectionPoint = injectionPoint;
    }

    public string Name { get; }
    public RenderPassEvent InjectionPoint { get; set; }

    /// <summary>Whether the pass runs for this camera this frame.</summary>
    public virtual bool ShouldRun(Camera camera) => true;

    public abstract void Record(RenderPassContext context);

    /// <summary>The context the backend records this pass into, frame after frame.</summary>
    internal RenderPassContext? ReusedContext;
}

public enum RenderCommandKind { SetTarget, Clear, DrawRenderers, Blit, SetGlobalTexture, ReleaseTemporary }

/// <summary>One recorded step. Fields not used by the kind stay default.</summary>
public readonly record struct RenderCommand(RenderCommandKind Kind)
{
    /// <summary>SetTarget: the texture, or null for the camera's own target. Blit: the destination (null = camera). SetGlobalTexture/ReleaseTemporary: the texture.</summary>
    public RenderTexture? Texture { get; init; }
    public Color ClearColor { get; init; }
    public bool ClearDepth { get; init; }
    /// <summary>DrawRenderers: the scene layers drawn.</summary>
    public int LayerMask { get; init; } = ~0;
    /// <summary>DrawRenderers: the rendering-layer bits a renderer must share.</summary>
    public uint RenderingLayerMask { get; init; } = uint.MaxValue;
    /// <summary>DrawRenderers: drawn with this instead of each renderer's materials. Blit: the material drawn full-screen.</summary>
    public Material? Material { get; init; }
    public int MinQueue { get; init; }
    public int MaxQueue { get; init; } = int.MaxValue;
    /// <summary>SetGlobalTexture: the global's name.</summary>
    public string? Name { get; init; }
    /// <summary>Blit: the part of the destination drawn, in pixels from its bottom-left corner (null = all of it).</summary>
    public Rect? Area { get; init; }
}

/// <summary>What a pass records for one camera in one frame.</summary>
public sealed class RenderPassContext
{
    readonly List<RenderCommand> commands = new();
    readonly List<RenderTexture> temporaries = new();
    // Temporaries of this recording, and of the last one (released since), to hand out again.
    List<RenderTexture> handedOut = new(), handedOutBefore = new();

    public RenderPassContext(Camera camera, CustomRenderPass pass)
    {
        Camera = camera;
        Pass = pass;
    }

    public Camera Camera { get; private set; }
    public CustomRenderPass Pass { get; }
    public IReadOnlyList<RenderCommand> Commands => commands;

    /// <summary>Starts a new recording for <paramref name="camera"/>; the last one's temporaries may be handed out again.</summary>
    internal void Restart(Camera camera)
    {
        Camera = camera;
        commands.Clear();
        temporaries.Clear();
        (handedOut, handedOutBefore) = (handedOutBefore, handedOut);
        handedOut.Clear();
    }

    /// <summary>A texture the size of the camera's target, released after the pass unless released earlier.</summary>
    public RenderTexture GetTemporary(string name, RenderTextureFormat format = RenderTextureFormat.Default, FilterMode filter = FilterMode.Point)
    {
        int w = Camera.PixelWidth, h = Camera.PixelHeight;
        RenderTexture? texture = null;
        for (int i = 0; i < handedOutBefore.Count; i++)
        {
            var old = handedOutBefore[i];
            if (old.IsReleased && !old.IsDestroyed && old.Width == w && old.Height == h && old.Format == format && old.Name == name)
            {
                handedOutBefore.RemoveAt(i);
                old.Renew();
                texture = old;
                break;
            }
        }
        texture ??= new RenderTexture(w, h, 24, format, name);
        texture.FilterMode = filter;
        handedOut.Add(texture);
        temporaries.Add(texture);
        return texture;
    }

    public void SetTarget(RenderTexture? texture) => commands.Add(new(RenderCommandKind.SetTarget) { Texture = texture });

    public void Clear(Color color, bool depth = true) =>
        commands.Add(new(RenderCommandKind.Clear) { ClearColor = color, ClearDepth = depth });

    /// <summary>Draws the renderers this camera sees that match both masks, optionally all with one material.</summary>
    public void DrawRenderers(int layerMask = ~0, uint renderingLayerMask = uint.MaxValue, Material? overrideMaterial = null,
        int minQueue = 0, int maxQueue = int.MaxValue) =>
        commands.Add(new(RenderCommandKind.DrawRenderers)
        {
            LayerMask = layerMask,
            RenderingLayerMask = renderingLayerMask,
            Material = overrideMaterial,
            MinQueue = minQueue,
            MaxQueue = maxQueue,
        });

    /// <summary>Draws the camera's picture so far through a full-screen material into the destination (null = the camera's target).</summary>
    public void Blit(Material material, RenderTexture? destination = null) =>
        commands.Add(new(RenderCommandKind.Blit) { Material = material, Texture = destination });

    /// <summary>
    /// Draws the camera's picture through a material into part of a destination texture only
    /// (<paramref name="area"/> in pixels from its bottom-left corner); the rest keeps what it held.
    /// </summary>
    public void Blit(Material material, RenderTexture destination, Rect area) =>
        commands.Add(new(RenderCommandKind.Blit) { Material = material, Texture = destination, Area = area });

    /// <summary>
    /// Draws the camera's picture through a material over part of it only (<paramref name="area"/>
    /// in pixels from its bottom-left corner); the rest of the picture stays as it is.
    /// </summary>
    public void Blit(Material material, Rect area) =>
        commands.Add(new(RenderCommandKind.Blit) { Material = material, Area = area });

    /// <summary>
    /// The part of the camera's picture, in pixels from its bottom-left corner, that the renderers
    /// <see cref="DrawRenderers"/> would draw with these masks can cover, widened by
    /// <paramref name="margin"/> pixels on each side; empty when none would draw.
    /// </summary>
    public Rect ScreenArea(int layerMask, uint renderingLayerMask, float margin = 0f)
    {
        int mask = Camera.CullingMask & layerMask;
        var worldToCamera = Camera.WorldToCameraMatrix;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var r in World.Require().EnumerateObjects<MeshRenderer>(includeInactive: false))
        {
            if (!r.IsDrawn || r.Mesh is not { IsDestroyed: false }) continue;
            if ((mask & (1 << r.GameObject.Layer)) == 0 || (r.RenderingLayerMask & renderingLayerMask) == 0) continue;
            var b = Camera.PixelBoundsOf(r.Bounds, worldToCamera);
            x0 = MathF.Min(x0, b.XMin);
            y0 = MathF.Min(y0, b.YMin);
            x1 = MathF.Max(x1, b.XMax);
            y1 = MathF.Max(y1, b.YMax);
        }
        if (x1 < x0) return default;
        return Rect.WholePixelsWithin(x0 - margin, y0 - margin, x1 + margin, y1 + margin, Camera.PixelWidth, Camera.PixelHeight);
    }

    public void SetGlobalTexture(string name, RenderTexture texture) =>
        commands.Add(new(RenderCommandKind.SetGlobalTexture) { Name = name, Texture = texture });

    public void ReleaseTemporary(RenderTexture texture)
    {
        if (!temporaries.Remove(texture)) return;
        commands.Add(new(RenderCommandKind.ReleaseTemporary) { Texture = texture });
    }

    /// <summary>Closes the recording: temporaries still held are released at the end.</summary>
    internal void Finish()
    {
        foreach (var t in temporaries) commands.Add(new(RenderCommandKind.ReleaseTemporary) { Texture = t });
        temporaries.Clear();
    }
}

/// <summary>The world's custom passes, in the order they were added.</summary>
public sealed class RenderPipeline
{
    readonly List<CustomRenderPass> passes = new();

    public static RenderPipeline Current => Of(World.Current);
    public static RenderPipeline Of(World world) => world.Services.GetOrAdd(() => new RenderPipeline());

    public IReadOnlyList<CustomRenderPass> Passes => passes;

    public void AddPass(CustomRenderPass pass)
    {
        if (!passes.Contains(pass)) passes.Add(pass);
    }

    public bool RemovePass(CustomRenderPass pass) => passes.Remove(pass);

    /// <summary>Records every pass at that point that wants this camera. A failing pass is logged and skipped.</summary>
    public List<RenderPassContext> Record(Camera camera, RenderPassEvent point)
    {
        var recorded = new List<RenderPassContext>();
        Record(camera, point, recorded, reuse: false);
        return recorded;
    }

    /// <summary>
    /// The backend's recording, each frame: into <paramref name="into"/>, with each pass's one context
    /// recorded again, so a steady frame allocates nothing. The contexts hold until the pass records again.
    /// </summary>
    public void RecordReusing(Camera camera, RenderPassEvent point, List<RenderPassContext> into) => Record(camera, point, into, reuse: true);

    void Record(Camera camera, RenderPassEvent point, List<RenderPassContext> into, bool reuse)
    {
        // By index over a list a pass may change while recording: added passes run, removed ones may be skipped.
        for (int i = 0; i < passes.Count; i++)
        {
            var pass = passes[i];
            if (pass.InjectionPoint != point) continue;
            try
            {
                if (!pass.ShouldRun(camera)) continue;
                RenderPassContext context;
                if (reuse && pass.ReusedContext is { } again)
                {
                    again.Restart(camera);
                    context = again;
                }
                else
                {
                    context = new RenderPassContext(camera, pass);
                    if (reuse) pass.ReusedContext = context;
                }
                pass.Record(context);
                context.Finish();
                into.Add(context);
            }
            catch (Exception e)
            {
                Log.Error($"[RenderPipeline] Pass \"{pass.Name}\" failed: {e.Message}");
            }
        }
    }
}
