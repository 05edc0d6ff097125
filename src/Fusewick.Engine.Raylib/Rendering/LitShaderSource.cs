namespace Fusewick.Engine.Raylib;

/// <summary>
/// The shader every material falls back to: colour times texture times vertex colour, lit by one
/// directional light and an ambient term, plus emission while the "_EMISSION" keyword is on.
/// It lives in code so it can never be missing.
/// </summary>
static class LitShaderSource
{

    public const string Vertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 _MainTex_ST;

        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;

        void main()
        {
            vec4 st = _MainTex_ST == vec4(0.0) ? vec4(1.0, 1.0, 0.0, 0.0) : _MainTex_ST;
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * st.xy + st.zw;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment =
        """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 _LightDirection;
        uniform vec3 _LightColor;
        uniform vec3 _AmbientColor;
        uniform vec4 _EmissionColor;
        uniform float _EMISSION;

        out vec4 finalColor;

        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            // Wrapped diffuse keeps the side away from the light from going flat, and the ambient
            // is brighter from above than from below, as in a room lit through its roof and windows.
            float diffuse = max((dot(n, -_LightDirection) + 0.3) / 1.3, 0.0);
            vec3 ambient = _AmbientColor * mix(0.7, 1.2, n.y * 0.5 + 0.5);
            vec3 lit = albedo.rgb * (ambient + _LightColor * diffuse) + _EmissionColor.rgb * _EMISSION;
            finalColor = vec4(lit, albedo.a);
        }
        """;

    /// <summary>
    /// The lit stage for a material without a texture: its texture would be the white one, so the
    /// fetch is left out (a software renderer pays for it on every pixel) and the colour is the same.
    /// </summary>
    public static readonly string UntexturedFragment = Fragment.Replace(
        "vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;", "vec4 albedo = colDiffuse * fragColor;", StringComparison.Ordinal);

    public const string UnlitFragment =
        """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;

        out vec4 finalColor;

        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        }
        """;
}
