#version 330
// Blends the image toward a second one: 0 keeps mainTex, 1 shows toTex.
in vec2 fragNdc;

uniform sampler2D mainTex;
uniform sampler2D toTex;
uniform float interp;

out vec4 finalColor;

void main()
{
    vec2 uv = fragNdc * 0.5 + 0.5;
    finalColor = mix(texture(mainTex, uv), texture(toTex, uv), interp);
}
