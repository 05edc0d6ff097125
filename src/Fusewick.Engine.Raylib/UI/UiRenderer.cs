using System.Numerics;
using Fusewick.Engine.Raylib.Text;
using Fusewick.Engine.UI;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Fusewick.Engine.Raylib;

/// <summary>
/// Draws UI documents: each document's tree becomes a draw list (backgrounds, pictures, borders, text,
/// opacity, rotation and scale, clipping) drawn on the screen or into the document's target texture.
/// </summary>
public sealed class UiRenderer
{
    /// <summary>A document's draw list and what its target texture holds now.</summary>
    sealed class Drawing
    {
        public readonly UiDrawList List = new();
        public RenderTexture? Target;
        public uint TargetId;
        public int TargetVersion = -1;
        public float Scale;
    }

    readonly Dictionary<UIDocument, Drawing> drawings = new(ReferenceEqualityComparer.Instance);
    readonly List<UIDocument> gone = new();
    readonly Stack<Rect> clips = new();
    int outputWidth, outputHeight;

    public UiRenderer(RaylibTextMeasurer text, UiGpuTextures textures)
    {
        Text = text;
        Textures = textures;
    }

    public RaylibTextMeasurer Text { get; }
    public UiGpuTextures Textures { get; }

    /// <summary>How many times a document was drawn into its target texture (kept pictures are not counted).</summary>
    public int TargetDraws { get; private set; }

    /// <summary>
    /// The host's one call per frame: off-screen documents into their textures, then screen documents
    /// over whatever is on the screen, lowest sorting order first. A target texture keeps its picture
    /// until its document changes.
    /// </summary>
    public void DrawDocuments(World world, int screenWidth, int screenHeight)
    {
        var docs = UIDocumentSystem.Of(world).DocumentsBySortOrder;
        for (int i = 0; i < docs.Count; i++)
        {
            var doc = docs[i];
            if (doc == null || doc.RootVisualElement is null || doc.Panel is null) continue;
            if (doc.PanelSettings?.TargetTexture is not { } target) continue;
            if (!Textures.TryGetTarget(target, out var gpu)) continue;
            DrawIntoTarget(doc, doc.PanelSettings, target, gpu, SharesTarget(docs, i, target));
        }
        for (int i = 0; i < docs.Count; i++)
        {
            var doc = docs[i];
            if (doc == null || doc.RootVisualElement is null || doc.Panel is null) continue;
            if (doc.PanelSettings?.TargetTexture is not null) continue;
            Draw(doc, screenWidth, screenHeight);
        }
        ForgetGone();
        Textures.Collect();
    }

    /// <summary>Whether another live document draws into the same texture (then none of them can keep it).</summary>
    static bool SharesTarget(IReadOnlyList<UIDocument> docs, int index, RenderTexture target)
    {
        for (int j = 0; j < docs.Count; j++)
            if (j != index && docs[j] != null && ReferenceEquals(docs[j].PanelSettings?.TargetTexture, target)) return true;
        return false;
    }

    void DrawIntoTarget(UIDocument doc, PanelSettings settings, RenderTexture target, RenderTexture2D gpu, bool shared)
    {
        var d = DrawingFor(doc);
        bool rebuilt = Refresh(doc, d);
        float scale = doc.ScaleFactor;
        // A target drawn over without clearing, or shared with another document, changes with every
        // draw; only a cleared one of its own is kept.
        if (!rebuilt && !shared && settings.ClearTarget && ReferenceEquals(d.Target, target) && d.TargetVersion == target.Version
            && d.TargetId == gpu.Id && d.Scale == scale)
            return;
        Rl.BeginTextureMode(gpu);
        if (settings.ClearTarget)
        {
            // As ClearBackground does: colour and depth.
            Rlgl.ClearColor(0, 0, 0, 0);
            FrameRecording.Recorder?.Clear(0x4000 | 0x0100);
            Rlgl.ClearScreenBuffers();
        }
        Execute(d.List, scale, target.Width, target.Height);
        Rl.EndTextureMode();
        d.Target = target;
        d.TargetVersion = target.Version;
        d.TargetId = gpu.Id;
        d.Scale = scale;
        TargetDraws++;
    }

    /// <summary>Draws one document onto the current target, which is <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Draw(UIDocument doc, int width, int height)
    {
        if (doc.Panel is null) return;
        var d = DrawingFor(doc);
        Refresh(doc, d);
        Execute(d.List, doc.ScaleFactor, width, height);
    }

    Drawing DrawingFor(UIDocument doc)
    {
        if (!drawings.TryGetValue(doc, out var d)) drawings[doc] = d = new Drawing();
        return d;
    }

    /// <summary>Lays the document out and builds its draw list again if anything changed; true when it did.</summary>
    static bool Refresh(UIDocument doc, Drawing d)
    {
        var panel = doc.Panel!;
        panel.ValidateLayout();
        if (d.List.IsCurrentFor(panel)) return false;
        UiDrawListBuilder.Build(panel.VisualTree, panel.TextMeasurer, d.List);
        return true;
    }

    void ForgetGone()
    {
        foreach (var doc in drawings.Keys)
            if (doc == null) gone.Add(doc!);
        foreach (var doc in gone) drawings.Remove(doc);
        gone.Clear();
    }

    public void Execute(UiDrawList list, float scale, int width, int height)
    {
        outputWidth = width;
        outputHeight = height;
        UiQuads.Output = Matrix3x2.CreateScale(scale);
        clips.Clear();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            switch (c.Kind)
            {
                case UiDrawKind.Rect:
                    UiQuads.Solid(c.Transform, c.Rect, FontAtlas.RaylibColor(c.Color));
                    break;
                case UiDrawKind.Image:
                    if (c.Texture is not null && Textures.TryGet(c.Texture, out var gpu, out bool flipped))
                    {
                        var uv = flipped ? new Rect(c.Uv.X, 1 - c.Uv.Y, c.Uv.Width, -c.Uv.Height) : c.Uv;
                        UiQuads.Textured(gpu.Id, c.Transform, c.Rect, uv, FontAtlas.RaylibColor(c.Color), 0);
                    }
                    break;
                case UiDrawKind.Text:
                    Text.AtlasFor(c.Font.Font).DrawRun(c.Text, new Vector2(c.Rect.X, c.Rect.Y), c.Font.Size, c.LetterSpacing,
                        c.Font.Bold, c.Italic, c.Color, c.Transform, c.OutlineWidth, c.OutlineColor);
                    break;
                case UiDrawKind.PushClip:
                    var r = Scale(c.Rect, scale);
                    if (clips.Count > 0) r = Intersect(r, clips.Peek());
                    clips.Push(r);
                    Scissor(r);
                    break;
                case UiDrawKind.PopClip:
                    if (clips.Count > 0) clips.Pop();
                    if (clips.Count > 0) Scissor(clips.Peek());
                    else Rl.EndScissorMode();
                    break;
            }
        }
        if (clips.Count > 0) Rl.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        UiQuads.Output = Matrix3x2.Identity;
    }

    static Rect Scale(Rect r, float k) => new(r.X * k, r.Y * k, r.Width * k, r.Height * k);

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = Math.Max(a.XMin, b.XMin), y0 = Math.Max(a.YMin, b.YMin);
        float x1 = Math.Min(a.XMax, b.XMax), y1 = Math.Min(a.YMax, b.YMax);
        return Rect.MinMaxRect(x0, y0, Math.Max(x0, x1), Math.Max(y0, y1));
    }

    void Scissor(Rect r)
    {
        int x = (int)MathF.Floor(Math.Clamp(r.XMin, 0, outputWidth)), y = (int)MathF.Floor(Math.Clamp(r.YMin, 0, outputHeight));
        int x1 = (int)MathF.Ceiling(Math.Clamp(r.XMax, 0, outputWidth)), y1 = (int)MathF.Ceiling(Math.Clamp(r.YMax, 0, outputHeight));
        Rl.BeginScissorMode(x, y, Math.Max(0, x1 - x), Math.Max(0, y1 - y));
    }
}
