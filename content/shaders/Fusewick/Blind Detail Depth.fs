#version 330

// The detail mask: the distance from the camera to the nearest module, screen or braille dot
// surface, in metres (0 where there is none), so the outline finds their shapes.
in vec3 fragPosition;

uniform vec4 _WorldSpaceCameraPos;

out vec4 finalColor;

void main()
{
    // The camera position comes in the game's left-handed frame; fragments are in GL's (z negated).
    vec3 eye = vec3(_WorldSpaceCameraPos.x, _WorldSpaceCameraPos.y, -_WorldSpaceCameraPos.z);
    finalColor = vec4(distance(fragPosition, eye), 0.0, 0.0, 1.0);
}
