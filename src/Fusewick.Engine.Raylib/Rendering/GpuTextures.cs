using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;

namespace Fusewick.Engine.Raylib;

/// <summary>
/// The GPU side of the engine's textures and render targets. Pixels go up as they are (row 0 at
/// the bottom, as GL samples them); a changed texture is re-sent, a resized or released target rebuilt.
/// </summary>
sealed unsafe class GpuTextures : IDisposable
{
    sealed class Entry
    {
        public int Version;
        public RlTexture Texture;
        public RenderTexture2D Target;
        public bool IsTarget;
        public FilterMode Filter;
        public TextureWrapMode Wrap;
        public int LastUsed;
    }

    const int UnusedFramesBeforeUnload = 600;

    const int PoolLimit = 8;
    const int PoolFrames = 120;

    readonly Dictionary<Texture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    // Targets of released temporaries, kept for the next pass that wants one of their size and format
    // (their entries go with them, so taking one back makes nothing new).
    readonly List<(Entry Entry, int Width, int Height, bool IsFloat, int Frame)> pool = new();
    readonly List<Texture> dead = new();
    int frame;

    /// <summary>Raylib's 1x1 white texture, for materials with no texture.</summary>
    public static RlTexture White => new()
    {
        Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
    };

    /// <summary>What a material samples for a texture: its GPU copy, or white when there is none.</summary>
    public RlTexture Sample(Texture? texture) => texture switch
    {
        Texture2D t when !t.IsDestroyed => Upload(t),
        RenderTexture r when !r.IsDestroyed && Target(r) is { } target => target.Texture,
        _ => White,
    };

    /// <summary>The framebuffer a camera or pass draws into; null when the target is released.</summary>
    public RenderTexture2D? Target(RenderTexture texture)
    {
        if (texture.IsReleased)
        {
            Forget(texture);
            return null;
        }
        if (entries.TryGetValue(texture, out var e) && e.Version == texture.Version)
        {
            e.LastUsed = frame;
            return ApplySampling(texture, e).Target;
        }
        Forget(texture);
        bool isFloat = texture.Format == RenderTextureFormat.RFloat;
        if (TakeFromPool(texture.Width, texture.Height, isFloat) is { } pooled)
        {
            pooled.Version = texture.Version;
            pooled.LastUsed = frame;
            entries[texture] = pooled;
            return ApplySampling(texture, pooled).Target;
        }
        var target = LoadTarget(texture.Width, texture.Height, isFloat);
        if (!Rl.IsRenderTextureValid(target))
        {
            Log.Warning($"[GpuTextures] Render texture \"{texture.Name}\" ({texture.Width}x{texture.Height}) could not be made");
            return null;
        }
        e = new Entry { Version = texture.Version, Target = target, Texture = target.Texture, IsTarget = true, Filter = (FilterMode)(-1), LastUsed = frame };
        entries[texture] = e;
        return ApplySampling(texture, e).Target;
    }

    RlTexture Upload(Texture2D texture)
    {
        if (entries.TryGetValue(texture, out var e))
        {
            e.LastUsed = frame;
            if (e.Version != texture.Version)
            {
                if (e.Texture.Width == texture.Width && e.Texture.Height == texture.Height)
                {
                    fixed (byte* p = texture.RawData) Rl.UpdateTexture(e.Texture, p);
                    e.Version = texture.Version;
                }
                else
                {
                    Forget(texture);
                    return Upload(texture);
                }
            }
            return ApplySampling(texture, e).Texture;
        }
        uint id;
        fixed (byte* p = texture.RawData) id = Rlgl.LoadTexture(p, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0)
        {
            Log.Warning($"[GpuTextures] Texture \"{texture.Name}\" ({texture.Width}x{texture.Height}) could not be uploaded");
            return White;
        }
        e = new Entry
        {
            Version = texture.Version,
            Texture = new RlTexture { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Filter = (FilterMode)(-1),
            LastUsed = frame,
        };
        entries[texture] = e;
        return ApplySampling(texture, e).Texture;
    }

    static Entry ApplySampling(Texture texture, Entry e)
    {
        if (e.Filter != texture.FilterMode)
        {
            Rl.SetTextureFilter(e.Texture, texture.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            e.Filter = texture.FilterMode;
            e.Wrap = (TextureWrapMode)(-1);
        }
        if (e.Wrap != texture.WrapMode)
        {
            Rl.SetTextureWrap(e.Texture, texture.WrapMode switch
            {
                TextureWrapMode.Clamp => TextureWrap.Clamp,
                TextureWrapMode.Mirror => TextureWrap.MirrorRepeat,
                _ => TextureWrap.Repeat,
            });
            e.Wrap = texture.WrapMode;
        }
        return e;
    }

    /// <summary>A pass is done with a temporary: its GPU target goes back to the pool.</summary>
    public void ReleaseTemporary(RenderTexture texture)
    {
        if (entries.Remove(texture, out var e) && e.IsTarget)
            pool.Add((e, texture.Width, texture.Height, texture.Format == RenderTextureFormat.RFloat, frame));
        texture.Release();
    }

    Entry? TakeFromPool(int width, int height, bool isFloat)
    {
        for (int i = 0; i < pool.Count; i++)
        {
            var p = pool[i];
            if (p.Width != width || p.Height != height || p.IsFloat != isFloat) continue;
            pool.RemoveAt(i);
            return p.Entry;
        }
        return null;
    }

    /// <summary>A float target where one is asked for and the driver makes it, else an 8-bit RGBA one.</summary>
    static RenderTexture2D LoadTarget(int width, int height, bool isFloat)
    {
        if (isFloat && LoadFloatTarget(width, height) is { Id: > 0 } made) return made;
        return Rl.LoadRenderTexture(width, height);
    }

    /// <summary>
    /// A target with one 32-bit float channel (for masks that hold distances) and a depth buffer;
    /// its ids are checked like Raylib's own targets, and it unloads the same way.
    /// </summary>
    static RenderTexture2D LoadFloatTarget(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) return target;
        Rlgl.EnableFramebuffer(target.Id);
        uint color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR32, 1);
        uint depth = Rlgl.LoadTextureDepth(width, height, true);
        target.Texture = new RlTexture { Id = color, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
        target.Depth = new RlTexture { Id = depth, Width = width, Height = height, Mipmaps = 1, Format = (PixelFormat)19 };
        Rlgl.FramebufferAttach(target.Id, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(target.Id, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        bool complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (complete) return target;
        Rl.UnloadRenderTexture(target);
        return default;
    }

    /// <summary>Once a frame: frees what the engine destroyed or nothing drew for a while, and pooled targets long unused.</summary>
    public void EndFrame()
    {
        frame++;
        for (int i = pool.Count - 1; i >= 0; i--)
            if (pool.Count > PoolLimit || frame - pool[i].Frame > PoolFrames)
            {
                Rl.UnloadRenderTexture(pool[i].Entry.Target);
                pool.RemoveAt(i);
            }
        foreach (var (t, e) in entries)
            if (t.IsDestroyed || frame - e.LastUsed > UnusedFramesBeforeUnload) dead.Add(t);
        foreach (var t in dead) Forget(t);
        dead.Clear();
    }

    void Forget(Texture texture)
    {
        if (!entries.Remove(texture, out var e)) return;
        if (e.IsTarget) Rl.UnloadRenderTexture(e.Target);
        else Rl.UnloadTexture(e.Texture);
    }

    public void Dispose()
    {
        foreach (var t in entries.Keys.ToArray()) Forget(t);
        foreach (var p in pool) Rl.UnloadRenderTexture(p.Entry.Target);
        pool.Clear();
    }
}
