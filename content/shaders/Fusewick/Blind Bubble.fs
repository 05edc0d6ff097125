#version 330

// The bubble: the picture stays sharp inside the circle around the pointer and sinks into a dark
// blur outside it. Away from the circle the blur is the average of a 5x5 grid of taps 7 pixels
// apart, here five taps down the rows pass's averages; within the circle the near pass has drawn
// the exact picture (a software renderer runs every branch of a shader, so each pass keeps to one
// path). Without focus the whole view is dark.
uniform sampler2D texture0;
uniform sampler2D _BubbleRows;
uniform sampler2D _BubbleNear;
uniform vec4 _ScreenParams;
uniform vec4 _MaskScreenPosition;
uniform float _MaskScreenRadius;
uniform float _BlindFocusActive;
uniform float _RemapMin;
uniform float _RemapMax;

out vec4 finalColor;

const float Dim = 0.07;
const float BlurPixels = 7.0;

void main()
{
    vec2 size = max(_ScreenParams.xy, vec2(1.0));
    vec2 uv = gl_FragCoord.xy / size;

    // Within the circle, out to where the darkness is full, the near pass drew the picture.
    bool near = false;
    if (_BlindFocusActive > 0.5 && _MaskScreenRadius > 0.0)
    {
        // Measured in screen heights so the circle stays round.
        vec2 delta = uv - _MaskScreenPosition.xy;
        delta.x *= size.x / size.y;
        float radii = length(delta) / _MaskScreenRadius;
        near = radii < _RemapMin + max(_RemapMax - _RemapMin, 1e-4);
    }
    float rowStep = BlurPixels / size.y;
    vec3 sum = vec3(0.0);
    for (int y = -2; y <= 2; y++)
        sum += texture(_BubbleRows, uv + vec2(0.0, float(y) * rowStep)).rgb;
    vec3 far = sum / 5.0 * Dim;
    finalColor = vec4(near ? texture(_BubbleNear, uv).rgb : far, 1.0);
}
