/*
 * Keeps one recorded frame in memory and moves it to and from a binary file. FrameRecord owns four
 * tables of resources, keyed by GL id, and the ordered list of draws, whose ids point into those
 * tables. Write and Read mirror each other value by value: the file has no field tags or version,
 * only counts and lengths, so the order of the calls is the format and a change on one side needs
 * the same change on the other. The small helpers come in pairs that share a name, one taking a
 * BinaryWriter and one a BinaryReader.
 */
using System.Numerics;

namespace Fusewick.Bench.Replay;

/// <summary>The fixed-function state a draw was made in: bound framebuffer, viewport, matrices and switches.</summary>
record struct DrawState(
    uint Framebuffer, int ViewX, int ViewY, int ViewW, int ViewH, Matrix4x4 Projection, Matrix4x4 ModelView,
    bool Blend, bool DepthTest, bool DepthWrite, bool Cull, bool Scissor, int ScissorX, int ScissorY, int ScissorW, int ScissorH,
    byte ColorMask, bool DefaultBlendFunc);

enum OpKind : byte { Clear, Mesh, Texture, Quad, Triangle, Line }

/// <summary>A uniform's value as the program held it at the draw (ints and samplers as floats).</summary>
sealed record Uniform(string Name, uint Type, float[] Values);

/// <summary>One draw of the frame, in order, with everything it read.</summary>
sealed class Op
{
    /// <summary>
    /// One flat shape serves all kinds. Fields a kind doesn't use keep their defaults and are still
    /// written, so a Line carries Mesh 0 and an empty Uniforms array.
    /// </summary>
    public OpKind Kind;
    public DrawState State;
    public uint Bits;
    public Vector4 ClearColor;
    /// <summary>
    /// Ids from the recorded process, used as keys into FrameRecord's Meshes, Programs and
    /// Textures. A Texture of 0 or DefaultTexture has no entry there, nor has a Program whose
    /// sources were not seen.
    /// </summary>
    public uint Mesh, Program, Texture;
    public Raylib_cs.Color Color;
    public Matrix4x4 Transform;
    public Raylib_cs.Rectangle From, To;
    /// <summary>
    /// Empty, not null, when unused, because Write reads Length unchecked. A quad stores top left,
    /// bottom left, bottom right, top right; a line stores its start and then its end.
    /// </summary>
    public Vector2[] Points = Array.Empty<Vector2>();
    public Vector4 Uv;
    public float Thickness;
    public Uniform[] Uniforms = Array.Empty<Uniform>();
    /// <summary>
    /// Pairs a texture unit with the texture bound to it at the draw, for samplers that point at a
    /// unit other than 0.
    /// </summary>
    public (int Unit, uint Texture)[] Units = Array.Empty<(int, uint)>();
}

/// <summary>A texture's pixels as they were when the frame first used it, every mip level.</summary>
sealed class TextureData
{
    public uint Id;
    public int Width, Height;
    public bool IsFloat;
    /// <summary>
    /// Indexed by mip level, 0 being the full size. A pixel takes 4 bytes, either RGBA or a single
    /// float when IsFloat is set, so a 4x4 texture has levels of 64, 16 and 4 bytes.
    /// </summary>
    public byte[][] Levels = Array.Empty<byte[]>();
    public int MinFilter, MagFilter, WrapS, WrapT;
}

sealed class TargetData
{
    /// <summary>
    /// Framebuffer is the key in FrameRecord.Targets; ColorTexture leads to the Textures entry that
    /// the size and IsFloat are taken from.
    /// </summary>
    public uint Framebuffer, ColorTexture;
    public int Width, Height;
    public bool IsFloat;
}

sealed class MeshData
{
    public uint Vao;
    public int VertexCount, TriangleCount;
    /// <summary>
    /// Three floats per vertex for positions and normals, two for texture coordinates.
    /// </summary>
    public float[] Positions = Array.Empty<float>(), Normals = Array.Empty<float>(), TexCoords = Array.Empty<float>();
    /// <summary>
    /// Null means the mesh has no colours; the file keeps that apart from an empty array with a
    /// flag.
    /// </summary>
    public byte[]? Colors;
    /// <summary>
    /// Three per triangle, or null for a mesh drawn without indices.
    /// </summary>
    public ushort[]? Indices;
}

/// <summary>
/// One frame's draw list: the programs, textures (with their pixels), render targets and meshes it
/// used, and every draw in order. Written by the recorder in the game's process, read by the replay.
/// </summary>
sealed class FrameRecord
{
    public int Width, Height;
    /// <summary>
    /// Draws may name this id although Textures holds no pixels for it.
    /// </summary>
    public uint DefaultTexture;
    public readonly Dictionary<uint, (string Vertex, string Fragment)> Programs = new();
    public readonly Dictionary<uint, TextureData> Textures = new();
    public readonly Dictionary<uint, TargetData> Targets = new();
    public readonly Dictionary<uint, MeshData> Meshes = new();
    public readonly List<Op> Ops = new();

    /// <summary>
    /// Replaces a file already at the path. Tables are written before the draws, each behind its
    /// count, so an empty table costs only four bytes.
    /// </summary>
    public void Write(string path)
    {
        using var w = new BinaryWriter(File.Create(path));
        w.Write(Width); w.Write(Height); w.Write(DefaultTexture);
        w.Write(Programs.Count);
        foreach (var (id, (vs, fs)) in Programs) { w.Write(id); w.Write(vs); w.Write(fs); }
        w.Write(Textures.Count);
        foreach (var t in Textures.Values)
        {
            w.Write(t.Id); w.Write(t.Width); w.Write(t.Height); w.Write(t.IsFloat);
            w.Write(t.MinFilter); w.Write(t.MagFilter); w.Write(t.WrapS); w.Write(t.WrapT);
            w.Write(t.Levels.Length);
            // The byte length goes ahead of the pixels, so the reader needs no knowledge of
            // formats or mip sizes.
            foreach (var l in t.Levels) { w.Write(l.Length); w.Write(l); }
        }
        w.Write(Targets.Count);
        foreach (var t in Targets.Values) { w.Write(t.Framebuffer); w.Write(t.ColorTexture); w.Write(t.Width); w.Write(t.Height); w.Write(t.IsFloat); }
        w.Write(Meshes.Count);
        foreach (var m in Meshes.Values)
        {
            w.Write(m.Vao); w.Write(m.VertexCount); w.Write(m.TriangleCount);
            Floats(w, m.Positions); Floats(w, m.Normals); Floats(w, m.TexCoords);
            // The flag tells the reader whether a length and data follow; without it a null array
            // could not be restored as null.
            w.Write(m.Colors is not null);
            if (m.Colors is not null) { w.Write(m.Colors.Length); w.Write(m.Colors); }
            w.Write(m.Indices is not null);
            if (m.Indices is not null) { w.Write(m.Indices.Length); foreach (var i in m.Indices) w.Write(i); }
        }
        w.Write(Ops.Count);
        foreach (var o in Ops)
        {
            w.Write((byte)o.Kind);
            WriteState(w, o.State);
            w.Write(o.Bits); Vec4(w, o.ClearColor);
            w.Write(o.Mesh); w.Write(o.Program); w.Write(o.Texture);
            w.Write(o.Color.R); w.Write(o.Color.G); w.Write(o.Color.B); w.Write(o.Color.A);
            Mat(w, o.Transform);
            Rect(w, o.From); Rect(w, o.To);
            w.Write(o.Points.Length);
            foreach (var p in o.Points) { w.Write(p.X); w.Write(p.Y); }
            Vec4(w, o.Uv); w.Write(o.Thickness);
            w.Write(o.Uniforms.Length);
            foreach (var u in o.Uniforms) { w.Write(u.Name); w.Write(u.Type); Floats(w, u.Values); }
            w.Write(o.Units.Length);
            foreach (var (unit, tex) in o.Units) { w.Write(unit); w.Write(tex); }
        }
    }

    /// <summary>
    /// Rebuilds the record by relying on C# evaluating initializers and arguments from left to
    /// right. Reordering them for style would assign values to the wrong fields without a compile
    /// error.
    /// </summary>
    public static FrameRecord Read(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        var f = new FrameRecord { Width = r.ReadInt32(), Height = r.ReadInt32(), DefaultTexture = r.ReadUInt32() };
        // The indexer's key is evaluated before the right-hand side, which gives id, vertex
        // source, fragment source as written.
        for (int n = r.ReadInt32(); n > 0; n--) f.Programs[r.ReadUInt32()] = (r.ReadString(), r.ReadString());
        for (int n = r.ReadInt32(); n > 0; n--)
        {
            var t = new TextureData
            {
                Id = r.ReadUInt32(), Width = r.ReadInt32(), Height = r.ReadInt32(), IsFloat = r.ReadBoolean(),
                MinFilter = r.ReadInt32(), MagFilter = r.ReadInt32(), WrapS = r.ReadInt32(), WrapT = r.ReadInt32(),
            };
            t.Levels = new byte[r.ReadInt32()][];
            for (int l = 0; l < t.Levels.Length; l++) t.Levels[l] = r.ReadBytes(r.ReadInt32());
            f.Textures[t.Id] = t;
        }
        for (int n = r.ReadInt32(); n > 0; n--)
        {
            var t = new TargetData { Framebuffer = r.ReadUInt32(), ColorTexture = r.ReadUInt32(), Width = r.ReadInt32(), Height = r.ReadInt32(), IsFloat = r.ReadBoolean() };
            f.Targets[t.Framebuffer] = t;
        }
        for (int n = r.ReadInt32(); n > 0; n--)
        {
            var m = new MeshData { Vao = r.ReadUInt32(), VertexCount = r.ReadInt32(), TriangleCount = r.ReadInt32() };
            m.Positions = Floats(r); m.Normals = Floats(r); m.TexCoords = Floats(r);
            if (r.ReadBoolean()) m.Colors = r.ReadBytes(r.ReadInt32());
            if (r.ReadBoolean())
            {
                m.Indices = new ushort[r.ReadInt32()];
                for (int i = 0; i < m.Indices.Length; i++) m.Indices[i] = r.ReadUInt16();
            }
            f.Meshes[m.Vao] = m;
        }
        for (int n = r.ReadInt32(); n > 0; n--)
        {
            // Kind is cast from the byte without a range check, so an unknown number passes
            // through as an unnamed OpKind.
            var o = new Op { Kind = (OpKind)r.ReadByte(), State = ReadState(r), Bits = r.ReadUInt32(), ClearColor = Vec4(r) };
            o.Mesh = r.ReadUInt32(); o.Program = r.ReadUInt32(); o.Texture = r.ReadUInt32();
            o.Color = new Raylib_cs.Color(r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte());
            o.Transform = Mat(r);
            o.From = Rect(r); o.To = Rect(r);
            o.Points = new Vector2[r.ReadInt32()];
            for (int i = 0; i < o.Points.Length; i++) o.Points[i] = new Vector2(r.ReadSingle(), r.ReadSingle());
            o.Uv = Vec4(r); o.Thickness = r.ReadSingle();
            o.Uniforms = new Uniform[r.ReadInt32()];
            for (int i = 0; i < o.Uniforms.Length; i++) o.Uniforms[i] = new Uniform(r.ReadString(), r.ReadUInt32(), Floats(r));
            o.Units = new (int, uint)[r.ReadInt32()];
            for (int i = 0; i < o.Units.Length; i++) o.Units[i] = (r.ReadInt32(), r.ReadUInt32());
            f.Ops.Add(o);
        }
        return f;
    }

    /// <summary>
    /// Follows the parameter order of DrawState, because ReadState feeds its constructor in that
    /// order. One state takes 171 bytes, 128 of them for the two matrices.
    /// </summary>
    static void WriteState(BinaryWriter w, DrawState s)
    {
        w.Write(s.Framebuffer); w.Write(s.ViewX); w.Write(s.ViewY); w.Write(s.ViewW); w.Write(s.ViewH);
        Mat(w, s.Projection); Mat(w, s.ModelView);
        w.Write(s.Blend); w.Write(s.DepthTest); w.Write(s.DepthWrite); w.Write(s.Cull); w.Write(s.Scissor);
        w.Write(s.ScissorX); w.Write(s.ScissorY); w.Write(s.ScissorW); w.Write(s.ScissorH);
        w.Write(s.ColorMask); w.Write(s.DefaultBlendFunc);
    }

    /// <summary>
    /// Several neighbouring arguments share a type, so a swapped pair here or in DrawState would
    /// compile and still read wrongly.
    /// </summary>
    static DrawState ReadState(BinaryReader r) => new(
        r.ReadUInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), Mat(r), Mat(r),
        r.ReadBoolean(), r.ReadBoolean(), r.ReadBoolean(), r.ReadBoolean(), r.ReadBoolean(),
        r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadByte(), r.ReadBoolean());

    /// <summary>
    /// Prefixes the count, so three floats take 4 + 12 = 16 bytes.
    /// </summary>
    static void Floats(BinaryWriter w, float[] a) { w.Write(a.Length); foreach (var v in a) w.Write(v); }
    static float[] Floats(BinaryReader r)
    {
        var a = new float[r.ReadInt32()];
        for (int i = 0; i < a.Length; i++) a[i] = r.ReadSingle();
        return a;
    }
    static void Vec4(BinaryWriter w, Vector4 v) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); w.Write(v.W); }
    static Vector4 Vec4(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
    static void Rect(BinaryWriter w, Raylib_cs.Rectangle v) { w.Write(v.X); w.Write(v.Y); w.Write(v.Width); w.Write(v.Height); }
    static Raylib_cs.Rectangle Rect(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
    /// <summary>
    /// Sixteen floats row by row (M11, M12, M13, ...) with no length in front; the reader fills the
    /// same indices in the same order.
    /// </summary>
    static void Mat(BinaryWriter w, Matrix4x4 m) { for (int i = 0; i < 4; i++) for (int j = 0; j < 4; j++) w.Write(m[i, j]); }
    static Matrix4x4 Mat(BinaryReader r)
    {
        var m = new Matrix4x4();
        for (int i = 0; i < 4; i++) for (int j = 0; j < 4; j++) m[i, j] = r.ReadSingle();
        return m;
    }
}
