/*
 * Pairs a shader with per-material values, keywords and an optional queue. Setters write only to
 * Values; the numeric and colour getters look there first and then fall back to the shader's
 * declared default, so replacing Shader changes what unset properties read as.
 */
using System.Numerics;

namespace Fusewick.Engine;

/// <summary>A shader with values. Values the material has not set read as the shader's declared defaults.</summary>
public sealed class Material : EngineObject
{
    readonly HashSet<string> keywords = new(StringComparer.Ordinal);
    /// <summary>
    /// Negative means not set, so RenderQueue follows the current shader; assigning -1 restores
    /// that.
    /// </summary>
    int renderQueue = -1;

    public Material(Shader shader)
    {
        Shader = shader;
        Name = shader.Name;
    }

    /// <summary>A copy with its own values (as the game makes per-object materials).</summary>
    public Material(Material source)
    {
        // The shader is shared with the source, while values and keywords are copied into this
        // material's own containers.
        Shader = source.Shader;
        Name = source.Name;
        Values.CopyFrom(source.Values);
        keywords.UnionWith(source.keywords);
        renderQueue = source.renderQueue;
    }

    public Shader Shader { get; set; }
    public ShaderValues Values { get; } = new();

    /// <summary>The shader's queue unless set here; lower queues draw first.</summary>
    public int RenderQueue
    {
        get => renderQueue >= 0 ? renderQueue : Shader.RenderQueue;
        set => renderQueue = value;
    }

    /// <summary>The main colour: "_BaseColor", else "_Color".</summary>
    public Color Color
    {
        // The choice rests on whether the property exists, not on its value. The setter writes
        // both names, so after it has run the getter takes "_BaseColor".
        get => HasProperty(ShaderNames.BaseColor) ? GetColor(ShaderNames.BaseColor) : GetColor(ShaderNames.Color);
        set
        {
            SetColor(ShaderNames.BaseColor, value);
            SetColor(ShaderNames.Color, value);
        }
    }

    /// <summary>The main texture: "_BaseMap", else "_MainTex".</summary>
    public Texture? MainTexture
    {
        // Unlike Color, this falls through whenever "_BaseMap" holds no texture, even if the
        // shader declares it.
        get => GetTexture(ShaderNames.BaseMap) ?? GetTexture(ShaderNames.MainTex);
        set
        {
            SetTexture(ShaderNames.BaseMap, value);
            SetTexture(ShaderNames.MainTex, value);
        }
    }

    public bool HasProperty(string name) => Shader.HasProperty(name) || Values.Has(name);

    public void SetFloat(string name, float value) => Values.SetFloat(name, value);
    /// <summary>
    /// Stored as a float, so integers beyond 16777216 can lose precision: 16777217 reads back as
    /// 16777216.
    /// </summary>
    public void SetInt(string name, int value) => Values.SetFloat(name, value);
    public void SetVector(string name, Vector4 value) => Values.SetVector(name, value);
    public void SetColor(string name, Color value) => Values.SetColor(name, value);
    public void SetTexture(string name, Texture? value) => Values.SetTexture(name, value);

    public float GetFloat(string name) =>
        Values.TryGetFloat(name, out var v) ? v : Shader.FindProperty(name)?.Default.X ?? 0f;

    /// <summary>
    /// The cast drops the fraction: 2.9 reads as 2.
    /// </summary>
    public int GetInt(string name) => (int)GetFloat(name);

    public Vector4 GetVector(string name)
    {
        if (Values.TryGetVector(name, out var v)) return v;
        // A value set as a colour can be read as a vector, component by component; GetColor does
        // the reverse.
        if (Values.TryGetColor(name, out var c)) return new Vector4(c.R, c.G, c.B, c.A);
        return Shader.FindProperty(name)?.Default ?? Vector4.Zero;
    }

    public Color GetColor(string name)
    {
        if (Values.TryGetColor(name, out var c)) return c;
        if (Values.TryGetVector(name, out var v)) return new Color(v.X, v.Y, v.Z, v.W);
        var d = Shader.FindProperty(name)?.Default ?? Vector4.Zero;
        return new Color(d.X, d.Y, d.Z, d.W);
    }

    /// <summary>
    /// Shader defaults are not consulted, so an unset texture reads as null.
    /// </summary>
    public Texture? GetTexture(string name) => Values.TryGetTexture(name, out var t) ? t : null;

    public void EnableKeyword(string keyword) => keywords.Add(keyword);
    public void DisableKeyword(string keyword) => keywords.Remove(keyword);
    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);
    public IReadOnlyCollection<string> ShaderKeywords => keywords;
    /// <summary>
    /// This is the live set, so changes made through it alter the material.
    /// </summary>
    internal HashSet<string> KeywordSet => keywords;

    /// <summary>
    /// Shader, name and render queue stay as they are. Keywords are replaced, not merged.
    /// </summary>
    public void CopyPropertiesFrom(Material other)
    {
        Values.CopyFrom(other.Values);
        keywords.Clear();
        keywords.UnionWith(other.keywords);
    }
}
