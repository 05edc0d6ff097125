#version 330

// The silhouette mask: the hand's colour (white) wherever it covers the screen.
uniform vec4 colDiffuse;

out vec4 finalColor;

void main()
{
    finalColor = vec4(colDiffuse.rgb, 1.0);
}
