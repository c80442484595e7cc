#version 330
// One direction of a separable Gaussian blur: pass 0 across, pass 1 up and down (nine taps, sigma 2).
in vec2 fragNdc;

uniform sampler2D mainTex;
uniform vec2 texelSize;   // of mainTex
uniform int blurPass;

out vec4 finalColor;

const float weights[5] = float[](0.2270270, 0.1945946, 0.1216216, 0.0540540, 0.0162162);

void main()
{
    vec2 uv = fragNdc * 0.5 + 0.5;
    vec2 step = blurPass == 0 ? vec2(texelSize.x, 0.0) : vec2(0.0, texelSize.y);
    vec4 sum = texture(mainTex, uv) * weights[0];
    for (int i = 1; i < 5; i++)
    {
        sum += texture(mainTex, uv + step * float(i)) * weights[i];
        sum += texture(mainTex, uv - step * float(i)) * weights[i];
    }
    finalColor = sum;
}
