#version 330

// The scene as the Blind player feels it: one flat shade, lit only inside the circle around the
// pointer point (seen from above), near-black elsewhere; a felt lookable turns white.
in vec3 fragPosition;
in vec3 fragNormal;

uniform vec4 colDiffuse;
uniform vec3 _LightDirection;
uniform vec3 _LightColor;
uniform vec3 _AmbientColor;
uniform vec4 _MaskPosition;
uniform float _MaskRadius;
uniform float _Blindedness;
uniform float _UseBlindedness;

out vec4 finalColor;

void main()
{
    vec2 ground = vec2(fragPosition.x, -fragPosition.z);
    float inside = 0.0;
    if (_MaskRadius > 0.0)
        inside = 1.0 - smoothstep(_MaskRadius * 0.55, _MaskRadius, distance(ground, _MaskPosition.xy));
    vec3 n = normalize(fragNormal);
    if (!gl_FrontFacing) n = -n;
    float diffuse = max(dot(n, -_LightDirection), 0.0);
    vec3 felt = colDiffuse.rgb * (_AmbientColor + _LightColor * diffuse);
    vec3 shade = mix(colDiffuse.rgb * 0.04, felt, inside);
    finalColor = vec4(mix(shade, vec3(1.0), clamp(_Blindedness * _UseBlindedness, 0.0, 1.0)), 1.0);
}
