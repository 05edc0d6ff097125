using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Fusewick.Engine.Raylib;

/// <summary>
/// Turns a material's named values into uniforms of its GLSL program. A value is looked up in
/// the slot's property block, the renderer's block, the material, the global values and the
/// shader's declared defaults, in that order. Floats go to float uniforms, vectors and colours
/// to vec4 uniforms, textures to sampler2D uniforms on their own texture units. The main colour
/// ("_BaseColor" or "_Color") and main texture ("_BaseMap" or "_MainTex") also feed
/// colDiffuse and texture0. Names a program was sent before but not this time are sent as zero,
/// so nothing leaks from one draw to the next.
/// </summary>
sealed class MaterialBinder
{
    /// <summary>Units 0-3 are Raylib's own material maps; ours start above them.</summary>
    const int FirstExtraUnit = 4;
    const int LastExtraUnit = 15;

    enum Kind { Float, Vector, Texture }

    readonly record struct Value(Kind Kind, Vector4 Number, Texture? Texture, int Rank);

    readonly Dictionary<string, Value> merged = new(StringComparer.Ordinal);
    readonly Dictionary<GpuShader, Dictionary<string, Kind>> sent = new();
    readonly List<int> boundUnits = new();
    readonly GpuTextures textures;

    public MaterialBinder(GpuTextures textures) => this.textures = textures;

    public RlColor MainColor { get; private set; }
    public RlTexture MainTexture { get; private set; }

    /// <summary>
    /// Resolves and sends the values; <see cref="MainColor"/> and <see cref="MainTexture"/> hold the main ones after.
    /// With <paramref name="untextured"/>, a material without a main texture is sent to that program instead;
    /// returns the program the values went to.
    /// </summary>
    public GpuShader Bind(GpuShader shader, Material material, ShaderValues globals, ShaderValues? rendererBlock, ShaderValues? slotBlock,
        bool skipMainTexture = false, GpuShader? untextured = null)
    {
        merged.Clear();
        foreach (var p in material.Shader.PropertyValues)
        {
            Put(p.Name, p.Type == ShaderPropertyType.Texture ? new Value(Kind.Texture, default, null, 0)
                : new Value(p.Type == ShaderPropertyType.Float ? Kind.Float : Kind.Vector, p.Default, null, 0));
        }
        Add(globals, 1);
        Add(material.Values, 2);
        if (rendererBlock is not null) Add(rendererBlock, 3);
        if (slotBlock is not null) Add(slotBlock, 4);

        MainColor = ToColor(Pick(ShaderNames.BaseColor, ShaderNames.Color)?.Number ?? Vector4.One);
        MainTexture = textures.Sample(Pick(ShaderNames.BaseMap, ShaderNames.MainTex)?.Texture);
        if (untextured is not null && !skipMainTexture && MainTexture.Id == GpuTextures.White.Id) shader = untextured;

        var history = sent.TryGetValue(shader, out var h) ? h : sent[shader] = new(StringComparer.Ordinal);
        int unit = FirstExtraUnit;
        foreach (var (name, v) in merged)
        {
            int loc = shader.Location(name);
            if (loc < 0) continue;
            history[name] = v.Kind;
            switch (v.Kind)
            {
                case Kind.Float:
                    Rl.SetShaderValue(shader.Program, loc, v.Number.X, ShaderUniformDataType.Float);
                    break;
                case Kind.Vector:
                    Rl.SetShaderValue(shader.Program, loc, v.Number, ShaderUniformDataType.Vec4);
                    break;
                case Kind.Texture:
                    if (skipMainTexture && name is ShaderNames.BaseMap or ShaderNames.MainTex) continue;
                    if (unit > LastExtraUnit) continue;
                    BindUnit(shader, loc, unit++, textures.Sample(v.Texture));
                    break;
            }
        }
        foreach (var (name, kind) in history)
        {
            if (merged.ContainsKey(name)) continue;
            int loc = shader.Location(name);
            if (kind == Kind.Float) Rl.SetShaderValue(shader.Program, loc, 0f, ShaderUniformDataType.Float);
            else if (kind == Kind.Vector) Rl.SetShaderValue(shader.Program, loc, Vector4.Zero, ShaderUniformDataType.Vec4);
            else if (unit <= LastExtraUnit) BindUnit(shader, loc, unit++, GpuTextures.White);
        }

        foreach (var keyword in material.KeywordSet) shader.Keywords.Add(keyword);
        foreach (var keyword in shader.Keywords) shader.SetFloat(keyword, material.IsKeywordEnabled(keyword) ? 1f : 0f);
        return shader;
    }

    /// <summary>Frees the texture units the last <see cref="Bind"/> used.</summary>
    public void Unbind()
    {
        for (int i = 0; i < boundUnits.Count; i++)
        {
            int unit = boundUnits[i];
            Rlgl.ActiveTextureSlot(unit);
            Rlgl.DisableTexture();
        }
        boundUnits.Clear();
        Rlgl.ActiveTextureSlot(0);
    }

    void BindUnit(GpuShader shader, int loc, int unit, RlTexture texture)
    {
        Rl.SetShaderValue(shader.Program, loc, unit, ShaderUniformDataType.Int);
        Rlgl.ActiveTextureSlot(unit);
        Rlgl.EnableTexture(texture.Id);
        boundUnits.Add(unit);
        Rlgl.ActiveTextureSlot(0);
    }

    void Add(ShaderValues values, int rank)
    {
        foreach (var (k, v) in values.FloatMap) Put(k, new Value(Kind.Float, new Vector4(v, 0, 0, 0), null, rank));
        foreach (var (k, v) in values.VectorMap) Put(k, new Value(Kind.Vector, v, null, rank));
        foreach (var (k, c) in values.ColorMap) Put(k, new Value(Kind.Vector, new Vector4(c.R, c.G, c.B, c.A), null, rank));
        foreach (var (k, t) in values.TextureMap) Put(k, new Value(Kind.Texture, default, t, rank));
    }

    void Put(string name, Value v)
    {
        if (!merged.TryGetValue(name, out var old) || v.Rank >= old.Rank) merged[name] = v;
    }

    /// <summary>Of two names for the same thing, the one set closest to the draw; the first on a tie.</summary>
    Value? Pick(string first, string second)
    {
        bool hasA = merged.TryGetValue(first, out var a);
        bool hasB = merged.TryGetValue(second, out var b);
        if (hasA && hasB) return b.Rank > a.Rank ? b : a;
        return hasA ? a : hasB ? b : null;
    }

    static RlColor ToColor(Vector4 v) => new(
        (byte)Math.Clamp(v.X * 255f + 0.5f, 0, 255), (byte)Math.Clamp(v.Y * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(v.Z * 255f + 0.5f, 0, 255), (byte)Math.Clamp(v.W * 255f + 0.5f, 0, 255));
}
