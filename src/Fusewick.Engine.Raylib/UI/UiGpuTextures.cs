using Raylib_cs;
using GpuTexture = Raylib_cs.Texture2D;
using EngineTexture2D = Fusewick.Engine.Texture2D;
using Rl = Raylib_cs.Raylib;

namespace Fusewick.Engine.Raylib;

/// <summary>
/// The GPU copies of engine textures the UI draws: pictures uploaded again when their version changes,
/// render textures made as Raylib render targets. Anything else that samples a document's target
/// texture (a material on a mesh) finds it through <see cref="TryGetTarget"/> of the
/// <see cref="UiDocumentModule.Textures"/> the host holds.
/// </summary>
public sealed class UiGpuTextures
{
    sealed class Entry
    {
        public GpuTexture Gpu;
        public int Version = -1;
        public int Width, Height;
    }

    sealed class Target
    {
        public RenderTexture2D Gpu;
        public int Version = -1;
    }

    readonly Dictionary<EngineTexture2D, Entry> pictures = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<RenderTexture, Target> targets = new(ReferenceEqualityComparer.Instance);

    /// <summary>The texture to draw, and whether its rows are upside down (render targets are).</summary>
    public bool TryGet(Texture texture, out GpuTexture gpu, out bool flipped)
    {
        flipped = false;
        gpu = default;
        if (texture.IsDestroyed) return false;
        switch (texture)
        {
            case EngineTexture2D t2: gpu = Upload(t2); return gpu.Id != 0;
            case RenderTexture rt:
                if (!TryGetTarget(rt, out var target)) return false;
                gpu = target.Texture;
                flipped = true;
                return true;
        }
        return false;
    }

    GpuTexture Upload(EngineTexture2D t)
    {
        if (!pictures.TryGetValue(t, out var e)) pictures[t] = e = new Entry();
        if (e.Version == t.Version && e.Gpu.Id != 0) return e.Gpu;
        // Engine rows run from the bottom; GPU images from the top.
        var flipped = new byte[t.Width * t.Height * 4];
        var src = t.RawData;
        int row = t.Width * 4;
        for (int y = 0; y < t.Height; y++) src.Slice((t.Height - 1 - y) * row, row).CopyTo(flipped.AsSpan(y * row));
        unsafe
        {
            if (e.Gpu.Id != 0 && e.Width == t.Width && e.Height == t.Height)
            {
                fixed (byte* p = flipped) Rl.UpdateTexture(e.Gpu, p);
            }
            else
            {
                if (e.Gpu.Id != 0) Rl.UnloadTexture(e.Gpu);
                fixed (byte* p = flipped)
                {
                    var img = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    e.Gpu = Rl.LoadTextureFromImage(img);
                }
                e.Width = t.Width;
                e.Height = t.Height;
            }
        }
        Rl.SetTextureFilter(e.Gpu, t.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Rl.SetTextureWrap(e.Gpu, t.WrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        e.Version = t.Version;
        return e.Gpu;
    }

    /// <summary>
    /// The window's own render targets. When set, documents draw into the same GPU target the scene
    /// samples (the bomb screen on its lid), instead of a copy of their own that nothing else sees.
    /// </summary>
    internal Func<RenderTexture, RenderTexture2D?>? SharedTargets { get; set; }

    public bool TryGetTarget(RenderTexture rt, out RenderTexture2D gpu)
    {
        gpu = default;
        if (SharedTargets is { } shared)
        {
            if (rt.IsDestroyed || rt.IsReleased || shared(rt) is not { } sharedTarget) return false;
            gpu = sharedTarget;
            return true;
        }
        if (rt.IsDestroyed || rt.IsReleased)
        {
            if (targets.Remove(rt, out var dead) && dead.Gpu.Id != 0) Rl.UnloadRenderTexture(dead.Gpu);
            return false;
        }
        if (!targets.TryGetValue(rt, out var e)) targets[rt] = e = new Target();
        if (e.Version != rt.Version || e.Gpu.Id == 0)
        {
            if (e.Gpu.Id != 0) Rl.UnloadRenderTexture(e.Gpu);
            e.Gpu = Rl.LoadRenderTexture(rt.Width, rt.Height);
            if (!Rl.IsRenderTextureValid(e.Gpu))
            {
                Log.Warning($"[UiGpuTextures] Render texture \"{rt.Name}\" ({rt.Width}x{rt.Height}) could not be made");
                e.Gpu = default;
                return false;
            }
            Rl.SetTextureFilter(e.Gpu.Texture, rt.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            Rl.SetTextureWrap(e.Gpu.Texture, TextureWrap.Clamp);
            e.Version = rt.Version;
        }
        gpu = e.Gpu;
        return true;
    }

    /// <summary>Drops GPU copies of textures that died; everything when the window closes.</summary>
    public void Collect(bool all = false)
    {
        foreach (var t in pictures.Keys)
            if (all || t.IsDestroyed) deadPictures.Add(t);
        foreach (var t in deadPictures)
            if (pictures.Remove(t, out var e) && e.Gpu.Id != 0) Rl.UnloadTexture(e.Gpu);
        deadPictures.Clear();
        foreach (var t in targets.Keys)
            if (all || t.IsDestroyed || t.IsReleased) deadTargets.Add(t);
        foreach (var t in deadTargets)
            if (targets.Remove(t, out var e) && e.Gpu.Id != 0) Rl.UnloadRenderTexture(e.Gpu);
        deadTargets.Clear();
    }

    readonly List<EngineTexture2D> deadPictures = new();
    readonly List<RenderTexture> deadTargets = new();
}
