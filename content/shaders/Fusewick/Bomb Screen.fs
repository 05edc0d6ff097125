#version 330
// The lid's screen: the screen texture mapped onto a rectangle of the mesh, either of its texture
// coordinates or of its own coordinates seen from above (x and z), with optional axis swap and mirrors.
in vec3 objectPosition;
in vec2 meshUv;
in vec3 objectNormal;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec4 _ScreenUvRect;
uniform vec4 _ScreenObjectRect;
uniform float _ScreenUseObjectSpace;
uniform float _ScreenSwapAxes;
uniform float _ScreenFlipX;
uniform float _ScreenFlipY;

out vec4 finalColor;

void main()
{
    // Projected from above, the pane's edges would smear its border pixels (and flicker where the
    // edge sits on the rectangle's boundary): only the face that looks up shows the picture.
    if (_ScreenUseObjectSpace > 0.5 && objectNormal.y < 0.5) { finalColor = vec4(0.04, 0.05, 0.04, 1.0); return; }
    vec2 p;
    vec4 rect;
    // Vertices arrive in the GL frame, whose z is the engine's negated.
    if (_ScreenUseObjectSpace > 0.5) { p = vec2(objectPosition.x, -objectPosition.z); rect = _ScreenObjectRect; }
    else { p = meshUv; rect = _ScreenUvRect; }
    vec2 size = max(rect.zw, vec2(1e-6));
    vec2 uv = (p - rect.xy) / size;
    if (_ScreenSwapAxes > 0.5) uv = uv.yx;
    if (_ScreenFlipX > 0.5) uv.x = 1.0 - uv.x;
    if (_ScreenFlipY > 0.5) uv.y = 1.0 - uv.y;
    // Outside the rectangle the glass is dark.
    if (uv.x < 0.0 || uv.x > 1.0 || uv.y < 0.0 || uv.y > 1.0) { finalColor = vec4(0.04, 0.05, 0.04, 1.0); return; }
    vec4 c = texture(texture0, uv) * colDiffuse;
    finalColor = vec4(mix(vec3(0.04, 0.05, 0.04), c.rgb, c.a), 1.0);
}
