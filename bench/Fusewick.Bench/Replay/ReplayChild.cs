/*
 * Replays one recorded frame in a Raylib window and prints how long the steady half of the frames
 * took. Run reads the record, and Load turns its programs, textures, targets and meshes into live
 * objects, found later by their recorded ids. In each frame Draw takes one operation at a time:
 * Apply sets the state, Send passes the shader its values and textures, and then the draw is
 * issued or joins Raylib's batch. The static fields remember what was last set, so unchanged state
 * is skipped. Load needs the open window, and a state change must call Flush first.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Fusewick.Bench.Replay;

/// <summary>
/// The anchor of the mission rows: a plain Raylib-cs program that draws a recorded frame again,
/// every frame, the same draws in the same order with the same programs, values, textures and
/// targets, changing state only where the next draw needs it different (as a careful Raylib
/// programmer would), and flushing Raylib's batch only for a state change or a draw outside it.
/// Same window and frame rate as the game's bench run; reports the steady half the same way.
/// </summary>
static unsafe class ReplayChild
{
    public const string ReportPrefix = "replay steady ";

    static readonly Dictionary<uint, Shader> programs = new();
    static readonly Dictionary<uint, Texture2D> textures = new();
    static readonly Dictionary<uint, RenderTexture2D> targets = new();
    static readonly Dictionary<uint, Mesh> meshes = new();
    /// <summary>
    /// Keyed by the live shader id, not the recorded one. It is kept from frame to frame, because a
    /// program holds its uniform values until they are set again.
    /// </summary>
    static readonly Dictionary<(uint, string), (int Location, float[] Sent)> uniforms = new();
    /// <summary>
    /// Live texture id last bound by Send to each unit, with 0 for not yet bound this frame.
    /// Recorded units must lie in 0 to 15.
    /// </summary>
    static readonly uint[] unitBound = new uint[16];
    static Material material;
    /// <summary>
    /// batched means Raylib's batch may hold draws not yet submitted; inTexture means a
    /// BeginTextureMode still has to be ended.
    /// </summary>
    static bool batched, inTexture;
    static DrawState current;
    /// <summary>
    /// While false, current says nothing about the state in force, and the next Apply sets
    /// everything.
    /// </summary>
    static bool known;

    /// <summary>
    /// Needs at least one frame, since the median is read from the second half. The picture path
    /// receives the first frame as an image.
    /// </summary>
    public static int Run(string recordFile, int frames, string picture)
    {
        var f = FrameRecord.Read(recordFile);
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Rl.InitWindow(f.Width, f.Height, "Fusewick");
        Load(f);

        var times = new double[frames];
        var cpuAtSteady = TimeSpan.Zero;
        for (int frame = 0; frame < frames && !Rl.WindowShouldClose(); frame++)
        {
            // Processor time is sampled just before the first steady frame, so loading and the
            // first half stay out of it.
            if (frame == frames / 2) cpuAtSteady = Environment.CpuUsage.TotalTime;
            long start = Stopwatch.GetTimestamp();
            Rl.BeginDrawing();
            // BeginDrawing resets Raylib's matrices, so the first operation of each frame must set
            // its whole state again.
            known = false;
            Array.Clear(unitBound);
            foreach (var op in f.Ops) Draw(op);
            // Also clears batched, so the flag does not carry over into the next frame.
            Flush();
            // When the last operation drew into a target, the window must be current again before
            // the screen is read and swapped.
            if (inTexture) Rl.EndTextureMode();
            inTexture = false;
            // Taken before EndDrawing swaps the buffers, while the finished frame can still be
            // read. With two or more frames its cost falls outside the steady half.
            if (frame == 0)
            {
                var image = Rl.LoadImageFromScreen();
                Rl.ExportImage(image, picture);
                Rl.UnloadImage(image);
            }
            Rl.EndDrawing();
            times[frame] = Stopwatch.GetElapsedTime(start).TotalSeconds;
        }
        // With 5 frames, from is 2 and n is 3, so frames 2, 3 and 4 count.
        int from = frames / 2, n = frames - from;
        // This sums the processor time of all the process's threads, so it can exceed the time a
        // frame takes.
        double cpu = (Environment.CpuUsage.TotalTime - cpuAtSteady).TotalMilliseconds / n;
        var steady = times.AsSpan(from).ToArray();
        // Sorted for the median at n / 2. An even count takes the upper middle value: index 2 of
        // 4.
        Array.Sort(steady);
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{ReportPrefix}{steady[n / 2] * 1000:F2} ms median, {cpu:F2} ms processor a frame, {Start.ProcStatus.Megabytes("self", "VmRSS"):F1} MB resident; " +
            $"{f.Ops.Count} draws, {f.Ops.Count(o => o.Kind == OpKind.Mesh)} meshes, {f.Targets.Count} targets, {f.Textures.Count - f.Targets.Count} textures"));
        Console.Out.Flush();
        Rl.CloseWindow();
        return 0;
    }

    static void Load(FrameRecord f)
    {
        foreach (var (id, (vs, fs)) in f.Programs) programs[id] = Rl.LoadShaderFromMemory(vs, fs);
        // Finds a target by its colour texture; two targets sharing one would make ToDictionary
        // throw.
        var colorOfTarget = f.Targets.Values.ToDictionary(t => t.ColorTexture);
        foreach (var t in f.Textures.Values)
        {
            Texture2D made;
            if (colorOfTarget.TryGetValue(t.Id, out var target))
            {
                // The target brings its own colour texture, which is also stored in textures, so
                // later draws can sample what was rendered into it.
                var rt = t.IsFloat ? FloatTarget(t.Width, t.Height) : Rl.LoadRenderTexture(t.Width, t.Height);
                targets[target.Framebuffer] = rt;
                made = rt.Texture;
                // Gives the target its recorded content, for draws that read it before anything in
                // the frame has drawn to it.
                if (t.Levels.Length > 0) fixed (byte* p = t.Levels[0]) Rl.UpdateTexture(made, p);
            }
            else
            {
                // rlgl reads the mip levels from one block, back to back, so they must be in order
                // from the largest down.
                var all = t.Levels.SelectMany(l => l).ToArray();
                uint id;
                fixed (byte* p = all) id = Rlgl.LoadTexture(p, t.Width, t.Height, t.IsFloat ? PixelFormat.UncompressedR32 : PixelFormat.UncompressedR8G8B8A8, t.Levels.Length);
                made = new Texture2D { Id = id, Width = t.Width, Height = t.Height, Mipmaps = t.Levels.Length, Format = PixelFormat.UncompressedR8G8B8A8 };
            }
            // The recorded GL values replace the filter and wrap settings that the loading calls
            // chose.
            Rlgl.TextureParameters(made.Id, (int)Gl.TextureMinFilter, t.MinFilter);
            Rlgl.TextureParameters(made.Id, (int)Gl.TextureMagFilter, t.MagFilter);
            Rlgl.TextureParameters(made.Id, (int)Gl.TextureWrapS, t.WrapS);
            Rlgl.TextureParameters(made.Id, (int)Gl.TextureWrapT, t.WrapT);
            textures[t.Id] = made;
        }
        // Comes after the loop so that it replaces any copy loaded under this id. The size of 1 by
        // 1 matters because DrawTexturePro divides the source rectangle by it.
        textures[f.DefaultTexture] = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        foreach (var m in f.Meshes.Values)
        {
            var mesh = new Mesh
            {
                VertexCount = m.VertexCount,
                TriangleCount = m.TriangleCount,
                Vertices = Native(m.Positions),
                Normals = Native(m.Normals),
                TexCoords = Native(m.TexCoords),
                Colors = m.Colors is null ? null : Native(m.Colors),
                Indices = m.Indices is null ? null : Native(m.Indices),
            };
            // Missing colours or indices stay null: Raylib then uses white for the colours and
            // draws the vertices in plain order.
            Rl.UploadMesh(ref mesh, false);
            meshes[m.Vao] = mesh;
        }
        material = Rl.LoadMaterialDefault();
        if (f.Ops.Any(o => !o.State.DefaultBlendFunc)) Console.Out.WriteLine("warning: the frame blends with other than alpha blending, which the replay does not set");
    }

    /// <summary>
    /// Copies into Raylib's own memory, because the mesh keeps these pointers after the upload and
    /// DrawMesh still tests Indices. The size is in bytes: 12 floats take 48.
    /// </summary>
    static T* Native<T>(T[] a) where T : unmanaged
    {
        var p = (T*)Rl.MemAlloc((uint)(a.Length * sizeof(T)));
        a.AsSpan().CopyTo(new Span<T>(p, a.Length));
        return p;
    }

    /// <summary>
    /// Builds by hand what LoadRenderTexture gives, but with a single 32-bit float colour channel
    /// instead of 8-bit RGBA.
    /// </summary>
    static RenderTexture2D FloatTarget(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(target.Id);
        uint color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR32, 1);
        // The true asks for a renderbuffer, which must agree with the attachment type used for
        // depth below.
        uint depth = Rlgl.LoadTextureDepth(width, height, true);
        target.Texture = new Texture2D { Id = color, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
        target.Depth = new Texture2D { Id = depth, Width = width, Height = height, Mipmaps = 1 };
        Rlgl.FramebufferAttach(target.Id, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(target.Id, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        Rlgl.DisableFramebuffer();
        return target;
    }

    /// <summary>
    /// Clears and meshes reach GL at once, so they flush waiting draws first to keep the recorded
    /// order. Draws that only join the batch set batched instead.
    /// </summary>
    static void Draw(Op op)
    {
        Apply(op.State);
        switch (op.Kind)
        {
            case OpKind.Clear:
                Flush();
                var c = op.ClearColor;
                // Channels run from 0 to 1 and are rounded, not cut off: 0.5 gives 127.5 and then
                // 128.
                Rlgl.ClearColor((byte)MathF.Round(c.X * 255), (byte)MathF.Round(c.Y * 255), (byte)MathF.Round(c.Z * 255), (byte)MathF.Round(c.W * 255));
                // All the buffers the game clears: clearing stencil with depth lets the driver fill them.
                Gl.Clear(op.Bits);
                break;
            case OpKind.Mesh:
                Flush();
                var shader = programs[op.Program];
                Send(shader, op);
                material.Shader = shader;
                material.Maps[(int)MaterialMapIndex.Albedo].Texture = textures[op.Texture];
                material.Maps[(int)MaterialMapIndex.Albedo].Color = op.Color;
                // DrawMesh combines this transform with the view and projection that Apply has set
                // in rlgl.
                Rl.DrawMesh(meshes[op.Mesh], material, op.Transform);
                break;
            case OpKind.Texture:
                // Program 0 stands for Raylib's default shader, whose draws can stay in the batch.
                // With another program, EndShaderMode submits the draw, so batched is not set.
                if (op.Program != 0)
                {
                    var s = programs[op.Program];
                    Send(s, op);
                    Rl.BeginShaderMode(s);
                    Rl.DrawTexturePro(textures[op.Texture], op.From, op.To, Vector2.Zero, 0f, op.Color);
                    Rl.EndShaderMode();
                }
                else
                {
                    Rl.DrawTexturePro(textures[op.Texture], op.From, op.To, Vector2.Zero, 0f, op.Color);
                    batched = true;
                }
                break;
            case OpKind.Quad:
                var p = op.Points;
                var uv = op.Uv;
                // Makes room for all four vertices first, so a full batch cannot split the quad.
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.SetTexture(textures[op.Texture].Id);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(op.Color.R, op.Color.G, op.Color.B, op.Color.A);
                Rlgl.Normal3f(0, 0, 1);
                // Uv holds a corner in X and Y and an extent in Z and W. With (0.25, 0.5, 0.5,
                // 0.25) the points get (0.25, 0.5), (0.25, 0.75), (0.75, 0.75) and (0.75, 0.5).
                Rlgl.TexCoord2f(uv.X, uv.Y); Rlgl.Vertex2f(p[0].X, p[0].Y);
                Rlgl.TexCoord2f(uv.X, uv.Y + uv.W); Rlgl.Vertex2f(p[1].X, p[1].Y);
                Rlgl.TexCoord2f(uv.X + uv.Z, uv.Y + uv.W); Rlgl.Vertex2f(p[2].X, p[2].Y);
                Rlgl.TexCoord2f(uv.X + uv.Z, uv.Y); Rlgl.Vertex2f(p[3].X, p[3].Y);
                Rlgl.End();
                Rlgl.SetTexture(0);
                batched = true;
                break;
            case OpKind.Triangle:
                Rl.DrawTriangle(op.Points[0], op.Points[1], op.Points[2], op.Color);
                batched = true;
                break;
            case OpKind.Line:
                Rl.DrawLineEx(op.Points[0], op.Points[1], op.Thickness, op.Color);
                batched = true;
                break;
        }
    }

    /// <summary>The program's values that differ from what it was last sent, and its samplers' textures.</summary>
    static void Send(Shader shader, Op op)
    {
        foreach (var u in op.Uniforms)
        {
            var key = (shader.Id, u.Name);
            // A first use starts with an empty Sent, which differs from any real value and so
            // forces the send.
            if (!uniforms.TryGetValue(key, out var had)) had = (Rl.GetShaderLocation(shader, u.Name), Array.Empty<float>());
            // A negative location means the program has no active uniform of that name.
            if (had.Location < 0 || had.Sent.AsSpan().SequenceEqual(u.Values)) continue;
            // A batched draw may still be waiting to use the old value.
            Flush();
            fixed (float* v = u.Values)
            {
                switch (u.Type)
                {
                    case Gl.FloatType: Rl.SetShaderValue(shader, had.Location, v[0], ShaderUniformDataType.Float); break;
                    case Gl.Vec2: Rl.SetShaderValueV(shader, had.Location, v, ShaderUniformDataType.Vec2, 1); break;
                    case Gl.Vec3: Rl.SetShaderValueV(shader, had.Location, v, ShaderUniformDataType.Vec3, 1); break;
                    case Gl.Vec4: Rl.SetShaderValueV(shader, had.Location, v, ShaderUniformDataType.Vec4, 1); break;
                    // The constructor takes rows, so the translation in v[12], v[13] and v[14]
                    // ends up in the fourth column.
                    case Gl.Mat4:
                        // GL hands matrices back column by column.
                        Rl.SetShaderValueMatrix(shader, had.Location, new Matrix4x4(
                            v[0], v[4], v[8], v[12], v[1], v[5], v[9], v[13], v[2], v[6], v[10], v[14], v[3], v[7], v[11], v[15]));
                        break;
                    // Any other type is sent as one integer from v[0]; a type with more components
                    // needs its own case.
                    default: Rl.SetShaderValue(shader, had.Location, (int)v[0], ShaderUniformDataType.Int); break;
                }
            }
            // Keeps the record's array itself, so the values of an operation must not be changed
            // after loading.
            uniforms[key] = (had.Location, u.Values);
        }
        foreach (var (unit, texture) in op.Units)
        {
            // A texture id missing from the record falls back to Raylib's white default texture.
            uint id = textures.TryGetValue(texture, out var t) ? t.Id : Rlgl.GetTextureIdDefault();
            if (unitBound[unit] == id) continue;
            Flush();
            Rlgl.ActiveTextureSlot(unit);
            Rlgl.EnableTexture(id);
            // Raylib's own draws bind to the active unit and expect it to be 0.
            Rlgl.ActiveTextureSlot(0);
            unitBound[unit] = id;
        }
    }

    static void Flush()
    {
        if (!batched) return;
        Rlgl.DrawRenderBatchActive();
        batched = false;
    }

    static void Apply(DrawState s)
    {
        var c = current;
        if (!known || s.Framebuffer != c.Framebuffer)
        {
            // Waiting draws belong to the old target, so they go out before the switch.
            Flush();
            if (s.Framebuffer == 0)
            {
                if (inTexture) Rl.EndTextureMode();
                inTexture = false;
            }
            else
            {
                Rl.BeginTextureMode(targets[s.Framebuffer]);
                inTexture = true;
            }
            // Switching targets resets Raylib's viewport and matrices.
            Rlgl.Viewport(s.ViewX, s.ViewY, s.ViewW, s.ViewH);
            Rlgl.SetMatrixProjection(s.Projection);
            Rlgl.SetMatrixModelView(s.ModelView);
            // With nothing known, comparing against the opposite makes every switch differ, so
            // each is set once.
            SetSwitches(s, known ? c : Opposite(s));
            current = s;
            known = true;
            return;
        }
        if (s.ViewX != c.ViewX || s.ViewY != c.ViewY || s.ViewW != c.ViewW || s.ViewH != c.ViewH)
        {
            Flush();
            Rlgl.Viewport(s.ViewX, s.ViewY, s.ViewW, s.ViewH);
        }
        // rlgl applies its matrices when the batch is submitted, so waiting vertices must go out
        // under the old ones.
        if (s.Projection != c.Projection) { Flush(); Rlgl.SetMatrixProjection(s.Projection); }
        if (s.ModelView != c.ModelView) { Flush(); Rlgl.SetMatrixModelView(s.ModelView); }
        SetSwitches(s, c);
        current = s;
    }

    /// <summary>
    /// The mask flips within its four bits, so 5 becomes 10. A scissor width of -1 matches no real
    /// rectangle.
    /// </summary>
    static DrawState Opposite(DrawState s) => s with
    {
        Blend = !s.Blend, DepthTest = !s.DepthTest, DepthWrite = !s.DepthWrite, Cull = !s.Cull, Scissor = !s.Scissor,
        ColorMask = (byte)(~s.ColorMask & 15), ScissorW = -1,
    };

    static void SetSwitches(DrawState s, DrawState c)
    {
        if (s.Blend != c.Blend) { Flush(); if (s.Blend) Rlgl.EnableColorBlend(); else Rlgl.DisableColorBlend(); }
        if (s.DepthTest != c.DepthTest) { Flush(); if (s.DepthTest) Rlgl.EnableDepthTest(); else Rlgl.DisableDepthTest(); }
        if (s.DepthWrite != c.DepthWrite) { Flush(); if (s.DepthWrite) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask(); }
        if (s.Cull != c.Cull) { Flush(); if (s.Cull) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling(); }
        // Bits 1, 2, 4 and 8 are red, green, blue and alpha: 7 writes colour and leaves alpha
        // alone.
        if (s.ColorMask != c.ColorMask) { Flush(); Rlgl.ColorMask((s.ColorMask & 1) != 0, (s.ColorMask & 2) != 0, (s.ColorMask & 4) != 0, (s.ColorMask & 8) != 0); }
        if (s.Scissor != c.Scissor) { Flush(); if (s.Scissor) Rlgl.EnableScissorTest(); else Rlgl.DisableScissorTest(); }
        if (s.Scissor && (s.ScissorX != c.ScissorX || s.ScissorY != c.ScissorY || s.ScissorW != c.ScissorW || s.ScissorH != c.ScissorH))
        {
            Flush();
            Rlgl.Scissor(s.ScissorX, s.ScissorY, s.ScissorW, s.ScissorH);
        }
    }
}
