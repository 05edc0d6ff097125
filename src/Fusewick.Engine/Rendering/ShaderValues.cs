/*
 * Holds named shader values in four dictionaries, one for each kind of value, with a change
 * counter beside them. Writes go through the setters, Clear or CopyFrom, which raise the counter;
 * reads use the Try methods, the read-only views or the internal maps. MaterialPropertyBlock wraps
 * one such set and forwards to it, turning a failed lookup into a default. Names are compared
 * ordinally, so case matters.
 */
using System.Numerics;

namespace Fusewick.Engine;

public enum ShaderPropertyType { Float, Color, Vector, Texture }

/// <summary>A named set of float, colour, vector and texture values (materials, property blocks, globals).</summary>
public sealed class ShaderValues
{
    /// <summary>
    /// Each map has its own names: SetFloat and SetColor with the same name leave two entries, and
    /// neither setter removes the other's.
    /// </summary>
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);

    /// <summary>Bumped by every change so a backend can tell when to re-send values.</summary>
    public int Version { get; private set; }
    public bool IsEmpty => floats.Count + vectors.Count + colors.Count + textures.Count == 0;

    public void SetFloat(string name, float value) { floats[name] = value; Version++; }
    public void SetVector(string name, Vector4 value) { vectors[name] = value; Version++; }
    public void SetColor(string name, Color value) { colors[name] = value; Version++; }
    /// <summary>
    /// A null texture is stored as an entry, so Has and TryGetTexture then return true for the name
    /// and IsEmpty is false.
    /// </summary>
    public void SetTexture(string name, Texture? value) { textures[name] = value; Version++; }

    public bool TryGetFloat(string name, out float value) => floats.TryGetValue(name, out value);
    public bool TryGetVector(string name, out Vector4 value) => vectors.TryGetValue(name, out value);
    public bool TryGetColor(string name, out Color value) => colors.TryGetValue(name, out value);
    public bool TryGetTexture(string name, out Texture? value) => textures.TryGetValue(name, out value);

    public bool Has(string name) =>
        floats.ContainsKey(name) || vectors.ContainsKey(name) || colors.ContainsKey(name) || textures.ContainsKey(name);

    public IReadOnlyDictionary<string, float> Floats => floats;
    public IReadOnlyDictionary<string, Vector4> Vectors => vectors;
    public IReadOnlyDictionary<string, Color> Colors => colors;
    public IReadOnlyDictionary<string, Texture?> Textures => textures;

    // The maps themselves, for the backend to walk each draw without boxing an enumerator.
    internal Dictionary<string, float> FloatMap => floats;
    /// <summary>
    /// A write made through one of these maps leaves Version unchanged, so they are for reading
    /// only.
    /// </summary>
    internal Dictionary<string, Vector4> VectorMap => vectors;
    internal Dictionary<string, Color> ColorMap => colors;
    internal Dictionary<string, Texture?> TextureMap => textures;

    public void Clear()
    {
        floats.Clear();
        vectors.Clear();
        colors.Clear();
        textures.Clear();
        Version++;
    }

    /// <summary>
    /// Replaces the contents rather than merging, so names absent from the source are gone
    /// afterwards. Version is not copied: it goes up by two, once in Clear and once at the end, so
    /// a set at 5 ends at 7 whatever the source's count.
    /// </summary>
    public void CopyFrom(ShaderValues other)
    {
        Clear();
        foreach (var (k, v) in other.floats) floats[k] = v;
        foreach (var (k, v) in other.vectors) vectors[k] = v;
        foreach (var (k, v) in other.colors) colors[k] = v;
        foreach (var (k, v) in other.textures) textures[k] = v;
        Version++;
    }
}

/// <summary>Values that override a material's for one renderer slot, without copying the material.</summary>
public sealed class MaterialPropertyBlock
{
    public ShaderValues Values { get; } = new();

    public bool IsEmpty => Values.IsEmpty;
    public void Clear() => Values.Clear();
    public void SetFloat(string name, float value) => Values.SetFloat(name, value);
    /// <summary>
    /// Stored as a float, which holds every whole number exactly only up to 16,777,216; 16,777,217
    /// reads back as 16,777,216.
    /// </summary>
    public void SetInt(string name, int value) => Values.SetFloat(name, value);
    public void SetVector(string name, Vector4 value) => Values.SetVector(name, value);
    public void SetColor(string name, Color value) => Values.SetColor(name, value);
    public void SetTexture(string name, Texture? value) => Values.SetTexture(name, value);
    public bool HasProperty(string name) => Values.Has(name);
    /// <summary>
    /// A missing name gives 0, the same as a stored 0; TryGetFloat on Values tells the two apart.
    /// </summary>
    public float GetFloat(string name) => Values.TryGetFloat(name, out var v) ? v : 0f;
    public Vector4 GetVector(string name) => Values.TryGetVector(name, out var v) ? v : Vector4.Zero;
    public Color GetColor(string name) => Values.TryGetColor(name, out var v) ? v : Color.Clear;
    public Texture? GetTexture(string name) => Values.TryGetTexture(name, out var v) ? v : null;
}
