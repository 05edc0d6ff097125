namespace Fusewick.Engine;

/// <summary>
/// The names of the values the engine's materials and the backend's shaders share: main colour and
/// texture, emission, the fixed-function switches and the lighting and frame globals.
/// </summary>
public static class ShaderNames
{
    public const string BaseColor = "_BaseColor";
    public const string Color = "_Color";
    public const string BaseMap = "_BaseMap";
    public const string MainTex = "_MainTex";
    public const string EmissionColor = "_EmissionColor";
    /// <summary>The keyword that turns emission on.</summary>
    public const string EmissionKeyword = "_EMISSION";

    /// <summary>0, or 8 and above: no depth test.</summary>
    public const string ZTest = "_ZTest";
    /// <summary>0: no depth writes.</summary>
    public const string ZWrite = "_ZWrite";
    /// <summary>0: both faces drawn.</summary>
    public const string Cull = "_Cull";

    public const string LightDirection = "_LightDirection";
    public const string LightColor = "_LightColor";
    public const string AmbientColor = "_AmbientColor";
    public const string Time = "_Time";
    public const string ScreenParams = "_ScreenParams";
    public const string WorldSpaceCameraPos = "_WorldSpaceCameraPos";
}
