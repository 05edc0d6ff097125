#version 330

// The first half of the bubble's far blur: each pixel averages the five taps of its row that the
// blur takes at full darkness (7 pixels apart), so the bubble needs five more, not twenty-five.
uniform sampler2D texture0;

out vec4 finalColor;

const int BlurPixels = 7;

void main()
{
    // The taps fall on texel centres, where a filtered read is the texel itself: reading texels
    // straight gives the same picture at well under half the cost in a software renderer.
    ivec2 last = textureSize(texture0, 0) - 1;
    ivec2 at = ivec2(gl_FragCoord.xy);
    vec3 sum = vec3(0.0);
    for (int x = -2; x <= 2; x++)
        sum += texelFetch(texture0, clamp(at + ivec2(x * BlurPixels, 0), ivec2(0), last), 0).rgb;
    finalColor = vec4(sum / 5.0, 1.0);
}
