#version 330

// A scroll wheel seen edge-on: ridges that roll with the drag, darker towards the drum's ends.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
// x, y: the picture's offset, each a share of one period (0..1).
uniform vec4 _ScrollValue;

out vec4 finalColor;

const float TAU = 6.2831853;
const float RIDGES = 8.0;

void main()
{
    // Texture y grows downward on screen; an upward drag rolls the ridges up.
    vec2 uv = fract(vec2(fragTexCoord.x + _ScrollValue.x, fragTexCoord.y - _ScrollValue.y));
    float ridgeY = 0.5 + 0.5 * cos(uv.y * TAU * RIDGES);
    float ridgeX = 0.5 + 0.5 * cos(uv.x * TAU * RIDGES);
    float ridge = _ScrollValue.x == 0.0 ? ridgeY : (_ScrollValue.y == 0.0 ? ridgeX : ridgeX * ridgeY);
    float drum = sin(fragTexCoord.y * 3.14159265) * sin(fragTexCoord.x * 3.14159265);
    float shade = mix(0.45, 1.0, ridge) * mix(0.55, 1.0, drum);
    vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    finalColor = vec4(base.rgb * shade, base.a);
}
