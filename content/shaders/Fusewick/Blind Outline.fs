#version 330

// What the Blind player makes out in the dark: the edges of the silhouette mask everywhere, and
// the edges of the detail mask (modules, the bomb screen, braille dots) strongly inside the
// circle around the pointer and faintly elsewhere, drawn over the picture in the outline colour.
uniform sampler2D texture0;
uniform sampler2D _SilhouetteMask;
uniform sampler2D _BlindDetailMask;
uniform vec4 _ScreenParams;
uniform vec4 _MaskScreenPosition;
uniform float _MaskScreenRadius;
uniform float _BlindFocusActive;
uniform float _OutlineThickness;
uniform vec4 _OutlineColor;
uniform float _UseSilhouetteMask;
uniform float _UseBlindDetailMask;

out vec4 finalColor;

const float FaintDetail = 0.3;
// A bend in distance this large, relative to the distance, counts as an edge.
const float DepthBend = 0.006;

const vec2 Offsets[8] = vec2[8](
    vec2(1.0, 0.0), vec2(-1.0, 0.0), vec2(0.0, 1.0), vec2(0.0, -1.0),
    vec2(0.7071, 0.7071), vec2(-0.7071, -0.7071), vec2(-0.7071, 0.7071), vec2(0.7071, -0.7071));

float silhouetteEdge(vec2 uv, vec2 step)
{
    float centre = texture(_SilhouetteMask, uv).r;
    float edge = 0.0;
    for (int i = 0; i < 8; i++)
        edge = max(edge, abs(centre - texture(_SilhouetteMask, uv + Offsets[i] * step).r));
    return edge;
}

float detailEdge(vec2 uv, vec2 step)
{
    float centre = texture(_BlindDetailMask, uv).r;
    float edge = 0.0;
    for (int i = 0; i < 4; i++)
    {
        float a = texture(_BlindDetailMask, uv + Offsets[i * 2] * step).r;
        float b = texture(_BlindDetailMask, uv + Offsets[i * 2 + 1] * step).r;
        if ((centre > 0.0) != (a > 0.0) || (centre > 0.0) != (b > 0.0)) return 1.0;
        // A crease or a step shows as a bend in the distance; a flat slanted face does not.
        if (centre > 0.0 && abs(a + b - 2.0 * centre) > DepthBend * centre) edge = 0.8;
    }
    return edge;
}

void main()
{
    vec2 size = max(_ScreenParams.xy, vec2(1.0));
    vec2 uv = gl_FragCoord.xy / size;
    vec2 step = max(_OutlineThickness, 0.5) / size;
    // The picture's own texel: a filtered read at its centre costs more and gives the same.
    vec3 colour = texelFetch(texture0, min(ivec2(gl_FragCoord.xy), textureSize(texture0, 0) - 1), 0).rgb;

    float outline = 0.0;
    if (_UseSilhouetteMask > 0.5) outline = silhouetteEdge(uv, step);
    if (_UseBlindDetailMask > 0.5)
    {
        float near = FaintDetail;
        if (_BlindFocusActive > 0.5 && _MaskScreenRadius > 0.0)
        {
            vec2 delta = uv - _MaskScreenPosition.xy;
            delta.x *= size.x / size.y;
            near = mix(1.0, FaintDetail, smoothstep(_MaskScreenRadius * 0.8, _MaskScreenRadius * 1.5, length(delta)));
        }
        outline = max(outline, detailEdge(uv, step) * near);
    }
    finalColor = vec4(mix(colour, _OutlineColor.rgb, clamp(outline * _OutlineColor.a, 0.0, 1.0)), 1.0);
}
