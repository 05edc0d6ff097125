#version 330

// Highlighted parts and the pointing hand: pure white, whatever lies in front.
out vec4 finalColor;

void main()
{
    finalColor = vec4(1.0);
}
