using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Fusewick.Engine.Raylib;

/// <summary>
/// Draws what the world's cameras see: for each drawing camera by depth, the mesh renderers
/// its culling mask admits (opaque queues by queue, then transparent ones back to front), with
/// the custom passes at their injection points. A camera whose passes blit draws into an
/// off-screen picture that is copied to its target at the end. A material's shader may declare
/// "_ZTest", "_ZWrite" and "_Cull" to switch depth and culling for its draws (<see cref="RenderState"/>).
/// </summary>
sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>Queues above this draw blended, back to front, without writing depth.</summary>
    public const int LastOpaqueQueue = 2500;

    static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(0.4f, -1f, 0.6f));
    static readonly Vector4 DefaultLightColor = new(0.85f, 0.82f, 0.75f, 1f);
    static readonly Vector4 DefaultAmbient = new(0.35f, 0.37f, 0.42f, 1f);

    readonly World world;
    readonly GpuMeshes meshes = new();
    readonly GpuTextures textures = new();
    readonly GpuShaders shaders;
    readonly MaterialBinder binder;
    readonly List<DrawItem> opaque = new();
    readonly List<DrawItem> transparent = new();
    readonly FrameCameras cameras = new();
    readonly List<MeshRenderer> renderers = new();
    readonly CameraPasses passes = new();
    readonly CameraView view;
    readonly PassRunner runner;
    RlMaterial material;

    static readonly Comparison<DrawItem> ByQueue = (a, b) => a.Queue.CompareTo(b.Queue);
    static readonly Comparison<DrawItem> ByQueueFarFirst = (a, b) => a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue) : b.Distance.CompareTo(a.Distance);

    readonly record struct DrawItem(MeshRenderer Renderer, int SubMesh, Material Material, int Queue, float Distance);

    public SceneRenderer(World world)
    {
        this.world = world;
        shaders = new GpuShaders(world.Resources.ContentRoot);
        binder = new MaterialBinder(textures);
        material = Rl.LoadMaterialDefault();
        view = new CameraView(textures);
        runner = new PassRunner(this, world);
    }

    internal GpuTextures Textures => textures;

    bool screenUncleared;

    /// <summary>
    /// Draws every camera whose picture shows, by depth; returns how many cameras are rendering.
    /// With <paramref name="clearScreen"/> the screen starts black, cleared only once: not at all when
    /// the first camera drawn onto it clears all of it itself.
    /// </summary>
    public int Render(bool clearScreen = false)
    {
        screenUncleared = clearScreen;
        cameras.Collect(world);
        renderers.Clear();
        foreach (var r in world.EnumerateObjects<MeshRenderer>(includeInactive: false)) renderers.Add(r);
        var drawn = cameras.Drawn;
        for (int i = 0; i < drawn.Count; i++)
        {
            var camera = drawn[i];
            try { RenderCamera(camera); }
            catch (Exception e) { Log.Error($"[SceneRenderer] Camera \"{camera.GameObject.Name}\" failed: {e}"); }
            finally { ResetState(); }
        }
        if (screenUncleared) GlClear.Black();
        meshes.EndFrame();
        textures.EndFrame();
        return cameras.Rendering.Count;
    }

    void RenderCamera(Camera camera)
    {
        RenderTexture2D? finalTarget = null;
        if (camera.TargetTexture is { } rt)
        {
            finalTarget = textures.Target(rt);
            if (finalTarget is null) return;
        }
        passes.Record(world, camera);
        if (screenUncleared && finalTarget is null)
        {
            // Clearing a multisampled screen is a large part of a software-rendered frame: do it once.
            bool covers = CameraView.CoversScreen(camera);
            // An off-screen picture is copied over all of the camera's part, blending off: only depth is left to clear.
            if (passes.NeedsOffscreen && covers) GlClear.DepthAndStencil();
            else if (!(covers && camera.ClearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox)) GlClear.Black();
            screenUncleared = false;
        }
        view.Start(camera, finalTarget, passes.NeedsOffscreen);
        view.Begin();
        if (passes.NeedsOffscreen || camera.ClearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox)
            view.Clear(camera.ClearFlags == CameraClearFlags.Depth || camera.ClearFlags == CameraClearFlags.Nothing
                ? Color.Clear : camera.BackgroundColor, clearColor: true);
        else if (camera.ClearFlags == CameraClearFlags.Depth)
            view.Clear(Color.Clear, clearColor: false);

        runner.Run(view, passes.At(RenderPassEvent.BeforeOpaques));
        DrawRenderers(view, ~0, uint.MaxValue, null, 0, LastOpaqueQueue);
        runner.Run(view, passes.At(RenderPassEvent.AfterOpaques));
        DrawRenderers(view, ~0, uint.MaxValue, null, LastOpaqueQueue + 1, int.MaxValue);
        runner.Run(view, passes.At(RenderPassEvent.AfterTransparents), passes.LastBlit);
        runner.Run(view, passes.At(RenderPassEvent.BeforePostProcessing), passes.LastBlit);
        runner.Run(view, passes.At(RenderPassEvent.AfterPostProcessing), passes.LastBlit);
        view.End();
    }

    /// <summary>Draws the renderers the view's camera sees that match both masks and the queue range.</summary>
    internal void DrawRenderers(CameraView view, int layerMask, uint renderingLayerMask, Material? overrideMaterial, int minQueue, int maxQueue)
    {
        var camera = view.Camera;
        int mask = camera.CullingMask & layerMask;
        var eye = camera.Transform.Position;
        opaque.Clear();
        transparent.Clear();
        foreach (var r in renderers)
        {
            if (!r.IsDrawn || r.Mesh is not { } mesh || mesh.IsDestroyed) continue;
            if ((mask & (1 << r.GameObject.Layer)) == 0 || (r.RenderingLayerMask & renderingLayerMask) == 0) continue;
            int slots = r.MaterialCount;
            if (slots == 0 && overrideMaterial is null) continue;
            float distance = Vector3.DistanceSquared(eye, r.Bounds.Center);
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var m = overrideMaterial ?? r.SharedMaterialAt(Math.Min(s, slots - 1));
                if (m is null || m.IsDestroyed) continue;
                int queue = m.RenderQueue;
                if (queue < minQueue || queue > maxQueue) continue;
                (queue > LastOpaqueQueue ? transparent : opaque).Add(new DrawItem(r, s, m, queue, distance));
            }
        }
        opaque.Sort(ByQueue);
        transparent.Sort(ByQueueFarFirst);

        // What an opaque material draws replaces what lies behind it; with blending off the software
        // renderer needn't read every sample of the target back first.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        foreach (var item in opaque) Draw(view, item, transparentPhase: false);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        if (transparent.Count == 0) return;
        Rlgl.DisableDepthMask();
        foreach (var item in transparent) Draw(view, item, transparentPhase: true);
        Rlgl.EnableDepthMask();
    }

    void Draw(CameraView view, DrawItem item, bool transparentPhase)
    {
        if (meshes.Get(item.Renderer.Mesh!, item.SubMesh) is not { } gpuMesh) return;
        var shader = shaders.For(item.Material.Shader.Name);
        var (rendererBlock, slotBlock) = item.Renderer.PropertyValues(item.SubMesh);
        shader = binder.Bind(shader, item.Material, ShaderLibrary.Of(world).Globals, rendererBlock, slotBlock,
            untextured: ReferenceEquals(shader, shaders.Lit) ? shaders.LitUntextured : null);
        SendFrameValues(shader, view);
        material.Shader = shader.Program;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = binder.MainTexture;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = binder.MainColor;
        var state = RenderState.Of(item.Material);
        state.Apply(transparentPhase);
        var model = GlFrame.Model(item.Renderer.Transform.LocalToWorld);
        FrameRecording.Recorder?.Mesh(gpuMesh, shader.Program.Id, binder.MainTexture.Id, binder.MainColor, model);
        Rl.DrawMesh(gpuMesh, material, model);
        DrawCounts.MeshDraws++;
        DrawCounts.Triangles += gpuMesh.TriangleCount;
        state.Undo(transparentPhase);
        binder.Unbind();
    }

    /// <summary>Draws <paramref name="source"/> through a material into the bound target, covering it or <paramref name="area"/> of it.</summary>
    internal void Blit(CameraView view, RenderTexture2D source, Material blitMaterial, Rect? area = null)
    {
        var shader = shaders.For(blitMaterial.Shader.Name);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        Rl.BeginShaderMode(shader.Program);
        binder.Bind(shader, blitMaterial, ShaderLibrary.Of(world).Globals, null, null, skipMainTexture: true);
        SendFrameValues(shader, view);
        int w = source.Texture.Width, h = source.Texture.Height;
        var (tw, th) = view.BoundSize;
        // Render textures are stored bottom-up: a negative source height shows them upright.
        var from = new Rectangle(0, 0, w, -h);
        var to = new Rectangle(0, 0, tw, th);
        if (area is { } a)
        {
            var (x0, y0, x1, y1) = Clamped(a, tw, th);
            (from, to) = Part(source, tw, th, x0, y0, x1, y1);
        }
        FrameRecording.DrawTexture(shader.Program.Id, source.Texture, from, to, binder.MainColor);
        Rl.EndShaderMode();
        binder.Unbind();
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Copies <paramref name="source"/> unchanged into the bound target everywhere outside <paramref name="area"/>.</summary>
    internal void CopyOutside(CameraView view, RenderTexture2D source, Rect area)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableColorBlend();
        var (tw, th) = view.BoundSize;
        var (x0, y0, x1, y1) = Clamped(area, tw, th);
        // Below, above, then left and right of the area: four strips that tile the rest without overlap.
        CopyPart(source, tw, th, 0, 0, tw, y0);
        CopyPart(source, tw, th, 0, y1, tw, th);
        CopyPart(source, tw, th, 0, y0, x0, y1);
        CopyPart(source, tw, th, x1, y0, tw, y1);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Copies the part of the source matching target pixels x0..x1, y0..y1 (bottom-up) onto the bound target.</summary>
    static void CopyPart(RenderTexture2D source, float tw, float th, float x0, float y0, float x1, float y1)
    {
        if (x1 <= x0 || y1 <= y0) return;
        var (from, to) = Part(source, tw, th, x0, y0, x1, y1);
        FrameRecording.DrawTexture(0, source.Texture, from, to, RlColor.White);
    }

    /// <summary>An area's corners kept within a tw × th target.</summary>
    static (float X0, float Y0, float X1, float Y1) Clamped(Rect area, float tw, float th)
    {
        float x0 = Math.Clamp(area.X, 0, tw), y0 = Math.Clamp(area.Y, 0, th);
        return (x0, y0, Math.Clamp(area.X + area.Width, x0, tw), Math.Clamp(area.Y + area.Height, y0, th));
    }

    /// <summary>
    /// The source and target rectangles for target pixels x0..x1, y0..y1 (bottom-up): the same part
    /// of both. Raylib's 2D space runs top-down, the texture bottom-up, and a negative source height flips it.
    /// </summary>
    static (Rectangle From, Rectangle To) Part(RenderTexture2D source, float tw, float th, float x0, float y0, float x1, float y1)
    {
        int w = source.Texture.Width, h = source.Texture.Height;
        return (new Rectangle(x0 * w / tw, y0 * h / th, (x1 - x0) * w / tw, -(y1 - y0) * h / th), new Rectangle(x0, th - y1, x1 - x0, y1 - y0));
    }

    /// <summary>Lighting, time and screen values every program may read; the light's direction is sent normalized.</summary>
    void SendFrameValues(GpuShader shader, CameraView view)
    {
        var globals = ShaderLibrary.Of(world).Globals;
        shader.SetVec3(ShaderNames.LightDirection, GlFrame.Point(globals.TryGetVector(ShaderNames.LightDirection, out var d) && d != Vector4.Zero
            ? Vector3.Normalize(new Vector3(d.X, d.Y, d.Z)) : DefaultLightDirection));
        shader.SetVec3(ShaderNames.LightColor, Vec3(globals.TryGetColor(ShaderNames.LightColor, out var lc) ? ToVector(lc) : DefaultLightColor));
        shader.SetVec3(ShaderNames.AmbientColor, Vec3(globals.TryGetColor(ShaderNames.AmbientColor, out var ac) ? ToVector(ac) : DefaultAmbient));
        float t = (float)world.Time.GameTime;
        shader.SetVec4(ShaderNames.Time, new Vector4(t / 20f, t, t * 2f, t * 3f));
        var (w, h) = view.PixelSize;
        shader.SetVec4(ShaderNames.ScreenParams, new Vector4(w, h, 1f + 1f / w, 1f + 1f / h));
        shader.SetVec4(ShaderNames.WorldSpaceCameraPos, new Vector4(view.Camera.Transform.Position, 1f));
    }

    static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);
    static Vector3 Vec3(Vector4 v) => new(v.X, v.Y, v.Z);

    internal static RlColor ToRaylib(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    static void ResetState()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
    }

    public void Dispose()
    {
        // The maps belong to this material only; its shader and textures are owned elsewhere.
        Rl.MemFree(material.Maps);
        material = default;
        meshes.Dispose();
        textures.Dispose();
        shaders.Dispose();
    }
}
