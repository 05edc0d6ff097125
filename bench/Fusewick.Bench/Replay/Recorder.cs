/*
 * Turns the engine's draw callbacks into a FrameRecord. Start creates the record, and a callback
 * that finds one appends an Op through NewOp, which snapshots the GL state, then adds its own
 * arguments. Touch, TouchTarget and ReadProgram pull in the textures, targets, sources and uniform
 * values the draw depends on, storing each resource once per frame. Stop detaches the record,
 * saves the picture and returns the record. GL is queried during the callback, so the context must
 * be current and the state already set for the draw; texture bindings changed for reading are put
 * back.
 */
using System.Numerics;
using Fusewick.Engine;
using Fusewick.Engine.Raylib;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Fusewick.Bench.Replay;

/// <summary>
/// Records one frame of the game's window into a <see cref="FrameRecord"/>: each draw with the GL state
/// it is made in, the values its program holds, the textures it samples (their pixels read back when the
/// frame first uses them, so kept pictures come along as they were) and the meshes' vertex data.
/// Installed before the window opens, so it hears of every program; it records only between
/// <see cref="Start"/> and <see cref="Stop"/>.
/// </summary>
sealed unsafe class Recorder : IFrameRecorder
{
    // Set by DrawMesh itself from the material and the matrices, or by the batch for its draws.
    static readonly HashSet<string> MeshOwn = new(StringComparer.Ordinal) { "mvp", "matModel", "matNormal", "matView", "matProjection", "colDiffuse", "texture0" };
    /// <summary>
    /// Shorter than the mesh list, so a batch program's colDiffuse, for example, is recorded as an
    /// ordinary uniform.
    /// </summary>
    static readonly HashSet<string> BatchOwn = new(StringComparer.Ordinal) { "mvp", "texture0" };

    /// <summary>
    /// Filled whether or not a frame is being recorded and kept between recordings; only the
    /// programs a frame draws with are copied into it.
    /// </summary>
    readonly Dictionary<uint, (string, string)> sources = new();
    /// <summary>
    /// Caches names, locations and types, which cost many GL calls to list. Values are read anew at
    /// each draw.
    /// </summary>
    readonly Dictionary<uint, List<(string Name, int Location, uint Type)>> uniformsOf = new();
    /// <summary>
    /// Doubles as the recording switch: null makes the draw callbacks return at once.
    /// </summary>
    FrameRecord? frame;

    /// <summary>
    /// Needs an open window for the size and default texture. Calling it again while recording
    /// drops the unfinished frame.
    /// </summary>
    public void Start()
    {
        frame = new FrameRecord { Width = Rl.GetScreenWidth(), Height = Rl.GetScreenHeight(), DefaultTexture = Rlgl.GetTextureIdDefault() };
    }

    /// <summary>Ends the recording; the frame's picture so far (before it is shown) goes to <paramref name="picture"/>.</summary>
    public FrameRecord Stop(string picture)
    {
        var f = frame ?? throw new InvalidOperationException("not recording");
        // Cleared before the flush below, so callbacks from here on add nothing to the returned
        // record.
        frame = null;
        // Raylib queues batched draws; without this flush the last ones would be missing from the
        // picture.
        Rlgl.DrawRenderBatchActive();
        var image = Rl.LoadImageFromScreen();
        Rl.ExportImage(image, picture);
        Rl.UnloadImage(image);
        return f;
    }

    public void ProgramLoaded(uint program, string vertex, string fragment) => sources[program] = (vertex, fragment);

    public void Clear(uint bits)
    {
        if (frame is null) return;
        var op = NewOp(OpKind.Clear);
        op.Bits = bits;
        Vector4 c;
        // GL writes red, green, blue and alpha into X, Y, Z and W, as Vector4 is four consecutive
        // floats.
        Gl.GetFloatv(Gl.ColorClearValue, (float*)&c);
        op.ClearColor = c;
    }

    public void Mesh(in Raylib_cs.Mesh mesh, uint program, uint texture, Raylib_cs.Color color, Matrix4x4 transform)
    {
        if (frame is null) return;
        var op = NewOp(OpKind.Mesh);
        op.Mesh = mesh.VaoId;
        op.Program = program;
        op.Texture = Touch(texture);
        op.Color = color;
        op.Transform = transform;
        // Vertex data is copied at the first draw of a vertex array, and later draws in the frame
        // share that copy.
        if (!frame.Meshes.ContainsKey(mesh.VaoId)) frame.Meshes[mesh.VaoId] = Copy(mesh);
        ReadProgram(op, MeshOwn);
    }

    public void Texture(uint program, Raylib_cs.Texture2D texture, Rectangle from, Rectangle to, Raylib_cs.Color tint)
    {
        if (frame is null) return;
        var op = NewOp(OpKind.Texture);
        op.Program = program;
        op.Texture = Touch(texture.Id);
        op.From = from;
        op.To = to;
        op.Color = tint;
        // Program 0 has no uniforms to query, so Uniforms and Units stay empty.
        if (program != 0) ReadProgram(op, BatchOwn);
    }

    public void Quad(uint texture, Vector2 topLeft, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight, Rect uv, Raylib_cs.Color color)
    {
        if (frame is null) return;
        var op = NewOp(OpKind.Quad);
        op.Texture = Touch(texture);
        op.Points = new[] { topLeft, bottomLeft, bottomRight, topRight };
        // Holds origin and size, not two corners.
        op.Uv = new Vector4(uv.X, uv.Y, uv.Width, uv.Height);
        op.Color = color;
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Raylib_cs.Color color)
    {
        if (frame is null) return;
        var op = NewOp(OpKind.Triangle);
        op.Points = new[] { a, b, c };
        op.Color = color;
    }

    public void Line(Vector2 from, Vector2 to, float thickness, Raylib_cs.Color color)
    {
        if (frame is null) return;
        var op = NewOp(OpKind.Line);
        op.Points = new[] { from, to };
        op.Thickness = thickness;
        op.Color = color;
    }

    /// <summary>
    /// Callers must have checked that frame is not null. The op joins the list before its remaining
    /// fields are set, which works because Op is a class and the caller fills the same object.
    /// </summary>
    Op NewOp(OpKind kind)
    {
        var op = new Op { Kind = kind, State = ReadState() };
        // Framebuffer 0 is the window and gets no target entry. Others are captured here, before
        // the draw can change their texture.
        if (op.State.Framebuffer != 0) TouchTarget(op.State.Framebuffer);
        frame!.Ops.Add(op);
        return op;
    }

    static DrawState ReadState()
    {
        int* v = stackalloc int[4];
        int* s = stackalloc int[4];
        byte* mask = stackalloc byte[4];
        byte depthWrite;
        Gl.GetIntegerv(Gl.Viewport, v);
        Gl.GetIntegerv(Gl.ScissorBox, s);
        Gl.GetBooleanv(Gl.ColorWriteMask, mask);
        Gl.GetBooleanv(Gl.DepthWriteMask, &depthWrite);
        // Blend modes that don't match are recorded only as false; their factors are not kept.
        bool defaultBlend = Gl.Integer(Gl.BlendSrcRgb) == 0x0302 && Gl.Integer(Gl.BlendDstRgb) == 0x0303
            && Gl.Integer(Gl.BlendEquationRgb) == 0x8006;
        // The matrices come from rlgl, not from GL. The colour mask packs red, green, blue and
        // alpha into bits 0 to 3, so red and alpha alone give 1 | 8 = 9.
        return new DrawState((uint)Gl.Integer(Gl.DrawFramebufferBinding), v[0], v[1], v[2], v[3],
            Rlgl.GetMatrixProjection(), Rlgl.GetMatrixModelview(),
            Gl.On(Gl.Blend), Gl.On(Gl.DepthTest), depthWrite != 0, Gl.On(Gl.CullFace), Gl.On(Gl.ScissorTest), s[0], s[1], s[2], s[3],
            (byte)((mask[0] != 0 ? 1 : 0) | (mask[1] != 0 ? 2 : 0) | (mask[2] != 0 ? 4 : 0) | (mask[3] != 0 ? 8 : 0)), defaultBlend);
    }

    /// <summary>The values the program holds now, but for those the draw sets itself, and the textures its samplers read.</summary>
    void ReadProgram(Op op, HashSet<string> own)
    {
        // Missing sources only cause a warning: the op stays in the frame, without an entry in
        // Programs.
        if (sources.TryGetValue(op.Program, out var src)) frame!.Programs[op.Program] = src;
        else Console.Out.WriteLine($"warning: program {op.Program} was drawn with but its sources were never seen");
        var values = new List<Uniform>();
        var units = new List<(int, uint)>();
        foreach (var (name, loc, type) in UniformsOf(op.Program))
        {
            if (own.Contains(name)) continue;
            // GetUniformfv takes no buffer length, so the array must be as long as the type
            // demands, such as 16 floats for a Mat4.
            int count = type switch { Gl.Vec2 => 2, Gl.Vec3 => 3, Gl.Vec4 => 4, Gl.Mat4 => 16, _ => 1 };
            var a = new float[count];
            if (type is Gl.FloatType or Gl.Vec2 or Gl.Vec3 or Gl.Vec4 or Gl.Mat4)
                fixed (float* p = a) Gl.GetUniformfv(op.Program, loc, p);
            else
            {
                int i;
                Gl.GetUniformiv(op.Program, loc, &i);
                a[0] = i;
                // A sampler's value is a unit number, not a texture id. With the value 3, the
                // texture bound to unit 3 is looked up, captured and stored as (3, id).
                if (type == Gl.Sampler2D && i != 0) units.Add((i, Touch(BoundAt(i))));
            }
            values.Add(new Uniform(name, type, a));
        }
        op.Uniforms = values.ToArray();
        op.Units = units.ToArray();
    }

    List<(string, int, uint)> UniformsOf(uint program)
    {
        if (uniformsOf.TryGetValue(program, out var list)) return list;
        list = new();
        int n;
        Gl.GetProgramiv(program, Gl.ActiveUniforms, &n);
        // Allocated once outside the loop, because stack memory is released only when the method
        // returns. Its size is the limit passed to GetActiveUniform.
        byte* name = stackalloc byte[256];
        for (uint i = 0; i < n; i++)
        {
            int length, size;
            uint type;
            Gl.GetActiveUniform(program, i, 256, &length, &size, &type, name);
            string baseName = System.Text.Encoding.ASCII.GetString(name, length);
            // GL reports an array once, as name[0] with its size. Dropping the suffix lets the
            // loop build name[0], name[1] and so on, and locate each element by itself.
            if (baseName.EndsWith("[0]", StringComparison.Ordinal)) baseName = baseName[..^3];
            for (int k = 0; k < size; k++)
            {
                string element = size > 1 ? $"{baseName}[{k}]" : baseName;
                var bytes = System.Text.Encoding.ASCII.GetBytes(element + "\0");
                int loc;
                fixed (byte* b = bytes) loc = Gl.GetUniformLocation(program, b);
                // A location of -1 means the uniform can't be queried this way, as with members of
                // uniform blocks.
                if (loc >= 0) list.Add((element, loc, type));
            }
        }
        uniformsOf[program] = list;
        return list;
    }

    /// <summary>
    /// The binding query sees only the active unit, so the unit is switched and then restored. The
    /// saved value is already Texture0 plus the unit, so nothing is added on the way back.
    /// </summary>
    static uint BoundAt(int unit)
    {
        int active = Gl.Integer(Gl.ActiveTexture);
        Gl.ActiveTextureUnit(Gl.Texture0 + (uint)unit);
        uint id = (uint)Gl.Integer(Gl.TextureBinding2D);
        Gl.ActiveTextureUnit((uint)active);
        return id;
    }

    void TouchTarget(uint framebuffer)
    {
        if (frame!.Targets.ContainsKey(framebuffer)) return;
        int color;
        // Asks about the framebuffer bound now, so the argument must be the current one; NewOp has
        // just read it from GL.
        Gl.GetFramebufferAttachmentParameteriv(Gl.Framebuffer, Gl.ColorAttachment0, Gl.AttachmentObjectName, &color);
        var t = Touch((uint)color);
        // Counts on Touch having stored an entry, which it does for ids other than 0 and the
        // default texture.
        var data = frame.Textures[t];
        frame.Targets[framebuffer] = new TargetData { Framebuffer = framebuffer, ColorTexture = t, Width = data.Width, Height = data.Height, IsFloat = data.IsFloat };
    }

    /// <summary>Notes a texture the frame uses; its pixels are read the first time, before the frame has drawn into it.</summary>
    uint Touch(uint id)
    {
        // Returns the id unchanged in all cases, so callers can wrap an assignment in it. Without
        // the ContainsKey check, a texture drawn into during the frame would be read again with
        // later contents.
        if (id == 0 || id == frame!.DefaultTexture || frame.Textures.ContainsKey(id)) return id;
        // The active unit and the binding of unit 0 are saved here and restored at the end, since
        // the coming draw relies on them.
        int active = Gl.Integer(Gl.ActiveTexture);
        Gl.ActiveTextureUnit(Gl.Texture0);
        int was = Gl.Integer(Gl.TextureBinding2D);
        Gl.BindTexture(Gl.Texture2D, id);
        int w, h, format;
        Gl.GetTexLevelParameteriv(Gl.Texture2D, 0, Gl.TextureWidth, &w);
        Gl.GetTexLevelParameteriv(Gl.Texture2D, 0, Gl.TextureHeight, &h);
        Gl.GetTexLevelParameteriv(Gl.Texture2D, 0, Gl.TextureInternalFormat, &format);
        var t = new TextureData { Id = id, Width = w, Height = h, IsFloat = format == Gl.R32F };
        int p;
        Gl.GetTexParameteriv(Gl.Texture2D, Gl.TextureMinFilter, &p); t.MinFilter = p;
        Gl.GetTexParameteriv(Gl.Texture2D, Gl.TextureMagFilter, &p); t.MagFilter = p;
        Gl.GetTexParameteriv(Gl.Texture2D, Gl.TextureWrapS, &p); t.WrapS = p;
        Gl.GetTexParameteriv(Gl.Texture2D, Gl.TextureWrapT, &p); t.WrapT = p;
        var levels = new List<byte[]>();
        // Packs rows without padding, to match the tightly sized buffers below; 4, GL's default,
        // is set again afterwards.
        Gl.PixelStorei(Gl.PackAlignment, 1);
        for (int level = 0; level < 16; level++)
        {
            int lw, lh;
            Gl.GetTexLevelParameteriv(Gl.Texture2D, level, Gl.TextureWidth, &lw);
            Gl.GetTexLevelParameteriv(Gl.Texture2D, level, Gl.TextureHeight, &lh);
            // A level that doesn't exist reports size 0, which ends the loop. An 8x8 texture with
            // full mips yields levels of 8, 4, 2 and 1 pixels a side and stops at level 4.
            if (lw == 0 || lh == 0) break;
            // Four bytes per pixel fit both cases: four RGBA bytes or one 32-bit red float.
            var pixels = new byte[lw * lh * 4];
            fixed (byte* px = pixels) Gl.GetTexImage(Gl.Texture2D, level, t.IsFloat ? Gl.Red : Gl.Rgba, t.IsFloat ? Gl.Float : Gl.UnsignedByte, px);
            levels.Add(pixels);
        }
        Gl.PixelStorei(Gl.PackAlignment, 4);
        t.Levels = levels.ToArray();
        Gl.BindTexture(Gl.Texture2D, (uint)was);
        Gl.ActiveTextureUnit((uint)active);
        frame.Textures[id] = t;
        return id;
    }

    /// <summary>
    /// Copies the mesh's native arrays into managed ones, so the record doesn't depend on that
    /// memory later. The vertices must still be in CPU memory. Missing normals or texture
    /// coordinates become zeros, while missing colours or indices stay null. With 24 vertices and
    /// 12 indexed triangles there are 72 position floats, 48 texture coordinates and 36 indices.
    /// </summary>
    static MeshData Copy(in Raylib_cs.Mesh m)
    {
        int v = m.VertexCount;
        var d = new MeshData
        {
            Vao = m.VaoId, VertexCount = v, TriangleCount = m.TriangleCount,
            Positions = new Span<float>(m.Vertices, v * 3).ToArray(),
            Normals = m.Normals is null ? new float[v * 3] : new Span<float>(m.Normals, v * 3).ToArray(),
            TexCoords = m.TexCoords is null ? new float[v * 2] : new Span<float>(m.TexCoords, v * 2).ToArray(),
            Colors = m.Colors is null ? null : new Span<byte>(m.Colors, v * 4).ToArray(),
            Indices = m.Indices is null ? null : new Span<ushort>(m.Indices, m.TriangleCount * 3).ToArray(),
        };
        return d;
    }
}
