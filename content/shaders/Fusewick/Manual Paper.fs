#version 330

// A printed sheet of the manual: its picture comes from _Texture, lit softly so the print stays readable
// whichever way the book is held.
in vec2 fragTexCoord;
in vec3 fragNormal;
in vec4 fragColor;

uniform sampler2D _Texture;
uniform vec4 colDiffuse;
uniform vec3 _LightDirection;

out vec4 finalColor;

void main()
{
    vec4 print = texture(_Texture, fragTexCoord) * colDiffuse * fragColor;
    vec3 n = normalize(fragNormal);
    if (!gl_FrontFacing) n = -n;
    float diffuse = max(dot(n, -_LightDirection), 0.0);
    // Paper is opaque, even where the picture behind the print is still empty.
    finalColor = vec4(print.rgb * (0.82 + 0.18 * diffuse), 1.0);
}
