#version 330

// The bubble near the pointer, drawn over the circle's square only: the picture stays sharp inside
// the circle and sinks into a dark blur towards its edge. The distance from the circle's centre,
// in radii, is remapped from _RemapMin.._RemapMax to 0..1 and raised to _Power.
uniform sampler2D texture0;
uniform vec4 _ScreenParams;
uniform vec4 _MaskScreenPosition;
uniform float _MaskScreenRadius;
uniform float _BlindFocusActive;
uniform float _Power;
uniform float _RemapMin;
uniform float _RemapMax;

out vec4 finalColor;

const float Dim = 0.07;
const float BlurPixels = 7.0;

vec3 blurred(vec2 uv, vec2 step)
{
    vec3 sum = vec3(0.0);
    for (int x = -2; x <= 2; x++)
        for (int y = -2; y <= 2; y++)
            sum += texture(texture0, uv + vec2(x, y) * step).rgb;
    return sum / 25.0;
}

void main()
{
    vec2 size = max(_ScreenParams.xy, vec2(1.0));
    vec2 uv = gl_FragCoord.xy / size;
    vec3 sharp = texture(texture0, uv).rgb;

    float darkness = 1.0;
    if (_BlindFocusActive > 0.5 && _MaskScreenRadius > 0.0)
    {
        // Measured in screen heights so the circle stays round.
        vec2 delta = uv - _MaskScreenPosition.xy;
        delta.x *= size.x / size.y;
        float radii = length(delta) / _MaskScreenRadius;
        float span = max(_RemapMax - _RemapMin, 1e-4);
        darkness = pow(clamp((radii - _RemapMin) / span, 0.0, 1.0), max(_Power, 1e-3));
    }
    if (darkness <= 0.0)
    {
        finalColor = vec4(sharp, 1.0);
        return;
    }
    vec3 outside = blurred(uv, darkness * BlurPixels / size) * Dim;
    finalColor = vec4(mix(sharp, outside, darkness), 1.0);
}
