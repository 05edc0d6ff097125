#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 mvp;

out vec3 objectPosition;
out vec2 meshUv;
out vec3 objectNormal;

void main()
{
    objectPosition = vertexPosition;
    meshUv = vertexTexCoord;
    objectNormal = vertexNormal;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
