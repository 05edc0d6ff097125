#version 330

// The first half of the bubble's far blur: each pixel averages the five taps of its row that the
// blur takes at full darkness (7 pixels apart), so the bubble needs five more, not twenty-five.
uniform sampler2D texture0;
uniform vec4 _ScreenParams;

out vec4 finalColor;

const float BlurPixels = 7.0;

void main()
{
    vec2 size = max(_ScreenParams.xy, vec2(1.0));
    vec2 uv = gl_FragCoord.xy / size;
    vec2 step = vec2(BlurPixels / size.x, 0.0);
    vec3 sum = vec3(0.0);
    for (int x = -2; x <= 2; x++)
        sum += texture(texture0, uv + float(x) * step).rgb;
    finalColor = vec4(sum / 5.0, 1.0);
}
