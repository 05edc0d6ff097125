using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Fusewick.Engine.Raylib;

/// <summary>
/// One camera's drawing state for a frame: which framebuffer is bound (the screen, the camera's
/// target texture, a pass's texture, or the camera's off-screen picture), its viewport and the
/// camera's matrices. Raylib resets the matrices on every framebuffer switch, so each bind
/// sets them again. One view serves every camera in turn, so a frame makes no new one; its
/// off-screen pictures are kept from frame to frame.
/// </summary>
sealed class CameraView
{
    readonly GpuTextures textures;
    RenderTexture2D? finalTarget;
    bool offscreen;
    Matrix4x4 projection;
    Matrix4x4 view;
    RenderTexture? picture;
    RenderTexture? spare;
    Matrix4x4 savedProjection, savedModelView;
    bool inTextureMode;

    public CameraView(GpuTextures textures) => this.textures = textures;

    /// <summary>Sets the view up for one camera's drawing this frame.</summary>
    public void Start(Camera camera, RenderTexture2D? finalTarget, bool offscreen)
    {
        Camera = camera;
        this.finalTarget = finalTarget;
        this.offscreen = offscreen;
        inTextureMode = false;
        pictureShown = false;
        float aspect = camera.Aspect;
        float near = Math.Max(camera.NearClipPlane, 1e-4f);
        float far = Math.Max(camera.FarClipPlane, near + 1e-3f);
        projection = camera.Orthographic
            ? GlFrame.Orthographic(camera.OrthographicSize, aspect, near, far)
            : GlFrame.Perspective(camera.FieldOfView, aspect, near, far);
        view = GlFrame.View(camera.Transform.Position, camera.Transform.Rotation);
    }

    public Camera Camera { get; private set; } = null!;
    public (int Width, int Height) PixelSize => (Camera.PixelWidth, Camera.PixelHeight);
    /// <summary>The bound framebuffer's size and the part of it the camera draws into (bottom-left origin).</summary>
    public (int Width, int Height) BoundSize { get; private set; }
    public Rect BoundViewport { get; private set; }

    /// <summary>The camera's picture so far (only when drawing off-screen).</summary>
    public RenderTexture2D? Picture => !offscreen || picture is null ? null : textures.Target(picture);

    public void Begin()
    {
        savedProjection = Rlgl.GetMatrixProjection();
        savedModelView = Rlgl.GetMatrixModelview();
        if (offscreen)
        {
            var (w, h) = PixelSize;
            picture = Sized(picture, w, h);
            spare = Sized(spare, w, h);
        }
        Bind(null);
    }

    static RenderTexture Sized(RenderTexture? texture, int w, int h)
    {
        if (texture is null || texture.IsReleased || texture.IsDestroyed) return new RenderTexture(w, h, name: "Camera Picture");
        texture.Resize(w, h);
        return texture;
    }

    /// <summary>Binds a pass's texture, or the camera's own target for null, and sets the camera up on it.</summary>
    public void Bind(RenderTexture? texture)
    {
        BindRaw(texture);
        var r = BoundViewport;
        Rlgl.Viewport((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
    }

    /// <summary>Binds a framebuffer and leaves Raylib in its 2D state for it (for blits).</summary>
    public void BindRaw(RenderTexture? texture)
    {
        Rlgl.DrawRenderBatchActive();
        if (texture is not null && textures.Target(texture) is { } passTarget) BindTexture(passTarget, null);
        // Once the last blit has drawn the picture onto the target, the target is the camera's own again.
        else if (offscreen && !pictureShown && Picture is { } own) BindTexture(own, null);
        else BindFinal();
    }

    /// <summary>The spare picture, bound for a blit that replaces the camera's picture.</summary>
    public void BindSpare()
    {
        Rlgl.DrawRenderBatchActive();
        if (spare is not null && textures.Target(spare) is { } t) BindTexture(t, null);
    }

    /// <summary>After a blit into the spare picture, the spare becomes the picture.</summary>
    public void SwapPictures() => (picture, spare) = (spare, picture);

    /// <summary>Whether the camera's rectangle covers the whole screen.</summary>
    public static bool CoversScreen(Camera camera) => camera.Rect is { X: <= 0, Y: <= 0 } r && r.X + r.Width >= 1 && r.Y + r.Height >= 1;

    /// <summary>Whether the camera covers its whole target, so a full-target blit lands where the picture would be copied.</summary>
    public bool CoversTarget => CoversScreen(Camera);

    /// <summary>
    /// For the frame's last blit: binds the camera's own target, so the blit draws the finished
    /// picture there and the copy at the end (one more full-screen pass) is left out.
    /// </summary>
    public void BindFinalForLastBlit()
    {
        Rlgl.DrawRenderBatchActive();
        BindFinal();
        pictureShown = true;
    }

    bool pictureShown;

    void BindFinal()
    {
        if (finalTarget is { } t)
        {
            BindTexture(t, Camera.PixelRect);
            return;
        }
        if (inTextureMode) Rl.EndTextureMode();
        inTextureMode = false;
        BoundSize = (Rl.GetRenderWidth(), Rl.GetRenderHeight());
        BoundViewport = Camera.PixelRect;
    }

    void BindTexture(RenderTexture2D t, Rect? viewport)
    {
        Rl.BeginTextureMode(t);
        inTextureMode = true;
        BoundSize = (t.Texture.Width, t.Texture.Height);
        BoundViewport = viewport ?? new Rect(0, 0, t.Texture.Width, t.Texture.Height);
    }

    /// <summary>Clears the camera's part of the bound framebuffer: colour, depth, or both.</summary>
    public void Clear(Color color, bool clearColor, bool clearDepth = true)
    {
        if (!clearColor && !clearDepth) return;
        Rlgl.DrawRenderBatchActive();
        var r = BoundViewport;
        // A clear of the whole framebuffer needs no scissor, and the driver clears it far faster without.
        bool whole = r.X <= 0 && r.Y <= 0 && r.Width >= BoundSize.Width && r.Height >= BoundSize.Height;
        if (!whole)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
        }
        Rlgl.ClearColor(color.R8, color.G8, color.B8, color.A8);
        // glClear obeys the write masks, so masking picks what is cleared.
        if (!clearColor) Rlgl.ColorMask(false, false, false, false);
        if (!clearDepth) Rlgl.DisableDepthMask();
        GlClear.All();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableDepthMask();
        if (!whole) Rlgl.DisableScissorTest();
    }

    /// <summary>Copies an off-screen picture to the camera's target and puts Raylib back in its 2D screen state.</summary>
    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        if (offscreen && !pictureShown && Picture is { } source)
        {
            BindFinal();
            var r = BoundViewport;
            Rlgl.DisableDepthTest();
            Rlgl.DisableColorBlend();
            int w = source.Texture.Width, h = source.Texture.Height;
            // Raylib's 2D space runs top-down, the camera's rectangle bottom-up; render textures are stored bottom-up.
            var dest = new Raylib_cs.Rectangle(r.X, BoundSize.Height - r.Y - r.Height, r.Width, r.Height);
            FrameRecording.DrawTexture(0, source.Texture, new Raylib_cs.Rectangle(0, 0, w, -h), dest, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        // The last blit drew the picture onto the target already: end on the target as the copy would.
        else if (pictureShown) BindFinal();
        if (inTextureMode)
        {
            Rl.EndTextureMode();
            inTextureMode = false;
        }
        else
        {
            Rlgl.Viewport(0, 0, Rl.GetRenderWidth(), Rl.GetRenderHeight());
            Rlgl.SetMatrixProjection(savedProjection);
            Rlgl.SetMatrixModelView(savedModelView);
        }
        Rlgl.DisableDepthTest();
        // The pictures stay for the next frame; the GPU side lets them go once nothing draws off-screen for a while.
        offscreen = false;
        pictureShown = false;
    }
}
