using System.Numerics;

namespace Fusewick.Engine;

/// <summary>A property a shader declares, with the value a material starts from.</summary>
public sealed record ShaderProperty(string Name, ShaderPropertyType Type, Vector4 Default = default)
{
    public static ShaderProperty Float(string name, float value = 0f) => new(name, ShaderPropertyType.Float, new Vector4(value, 0, 0, 0));
    public static ShaderProperty Color(string name, Color value) => new(name, ShaderPropertyType.Color, new Vector4(value.R, value.G, value.B, value.A));
    public static ShaderProperty Vector(string name, Vector4 value = default) => new(name, ShaderPropertyType.Vector, value);
    public static ShaderProperty Texture(string name) => new(name, ShaderPropertyType.Texture);
}

/// <summary>
/// A shader as the scene describes it: a name the backend maps to its GLSL program, the
/// properties materials may set, and a default render queue. Found by name in the running
/// world's registry, which also holds the global values every shader can read.
/// </summary>
public sealed class Shader : EngineObject
{
    public const int GeometryQueue = 2000;
    public const int AlphaTestQueue = 2450;
    public const int TransparentQueue = 3000;
    public const int OverlayQueue = 4000;

    /// <summary>The lit colour-and-texture shader every built-in mesh uses.</summary>
    public const string StandardName = "Fusewick/Lit";
    public const string UnlitName = "Fusewick/Unlit";

    readonly Dictionary<string, ShaderProperty> properties;

    public Shader(string name, IEnumerable<ShaderProperty> properties, int renderQueue = GeometryQueue)
    {
        Name = name;
        this.properties = properties.ToDictionary(p => p.Name, StringComparer.Ordinal);
        RenderQueue = renderQueue;
    }

    public int RenderQueue { get; }
    public IReadOnlyCollection<ShaderProperty> Properties => properties.Values;
    internal Dictionary<string, ShaderProperty>.ValueCollection PropertyValues => properties.Values;
    public bool HasProperty(string name) => properties.ContainsKey(name);
    public ShaderProperty? FindProperty(string name) => properties.GetValueOrDefault(name);

    /// <summary>The shader of that name in the running world, or null (with a warning) when none is registered.</summary>
    public static Shader? Find(string name)
    {
        var found = ShaderLibrary.Current.Find(name);
        if (found is null) Log.Warning($"[Shader] No shader named \"{name}\"");
        return found;
    }

    public static Shader Register(Shader shader) => ShaderLibrary.Current.Register(shader);

    public static void SetGlobalFloat(string name, float value) => ShaderLibrary.Current.Globals.SetFloat(name, value);
    public static void SetGlobalInt(string name, int value) => ShaderLibrary.Current.Globals.SetFloat(name, value);
    public static void SetGlobalVector(string name, Vector4 value) => ShaderLibrary.Current.Globals.SetVector(name, value);
    public static void SetGlobalColor(string name, Color value) => ShaderLibrary.Current.Globals.SetColor(name, value);
    public static void SetGlobalTexture(string name, Texture? value) => ShaderLibrary.Current.Globals.SetTexture(name, value);
    public static float GetGlobalFloat(string name) => ShaderLibrary.Current.Globals.TryGetFloat(name, out var v) ? v : 0f;
    public static Vector4 GetGlobalVector(string name) => ShaderLibrary.Current.Globals.TryGetVector(name, out var v) ? v : Vector4.Zero;
    public static Color GetGlobalColor(string name) => ShaderLibrary.Current.Globals.TryGetColor(name, out var v) ? v : Color.Clear;
    public static Texture? GetGlobalTexture(string name) => ShaderLibrary.Current.Globals.TryGetTexture(name, out var v) ? v : null;
}

/// <summary>The world's shaders by name and its global shader values.</summary>
public sealed class ShaderLibrary
{
    readonly Dictionary<string, Shader> shaders = new(StringComparer.Ordinal);

    public ShaderLibrary()
    {
        var common = new[]
        {
            ShaderProperty.Color(ShaderNames.BaseColor, Color.White),
            ShaderProperty.Color(ShaderNames.Color, Color.White),
            ShaderProperty.Texture(ShaderNames.BaseMap),
            ShaderProperty.Texture(ShaderNames.MainTex),
            ShaderProperty.Color(ShaderNames.EmissionColor, Color.Black),
        };
        Register(new Shader(Shader.StandardName, common));
        Register(new Shader(Shader.UnlitName, common));
    }

    public static ShaderLibrary Current => Of(World.Current);

    public static ShaderLibrary Of(World world) => world.Services.GetOrAdd(() => new ShaderLibrary());

    public ShaderValues Globals { get; } = new();

    public IReadOnlyCollection<Shader> All => shaders.Values;

    /// <summary>Adds a shader; one registered under the same name before is replaced.</summary>
    public Shader Register(Shader shader)
    {
        shaders[shader.Name] = shader;
        return shader;
    }

    public Shader? Find(string name) => shaders.GetValueOrDefault(name);
}
