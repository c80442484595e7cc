#version 330
// Copies a texture over the whole target.
in vec2 fragNdc;

uniform sampler2D mainTex;

out vec4 finalColor;

void main()
{
    finalColor = texture(mainTex, fragNdc * 0.5 + 0.5);
}
