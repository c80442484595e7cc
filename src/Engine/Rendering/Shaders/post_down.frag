#version 330
// Halves the image with four bilinear taps (a 4×4 box); the first step of a chain can keep only what is
// brighter than the threshold, with a soft knee so the glow fades in.
in vec2 fragNdc;

uniform sampler2D mainTex;
uniform vec2 texelSize;     // of mainTex
uniform int useThreshold;
uniform float threshold;    // linear brightness

out vec4 finalColor;

void main()
{
    vec2 uv = fragNdc * 0.5 + 0.5;
    vec3 c = texture(mainTex, uv + texelSize * vec2(-1.0, -1.0)).rgb
           + texture(mainTex, uv + texelSize * vec2(1.0, -1.0)).rgb
           + texture(mainTex, uv + texelSize * vec2(-1.0, 1.0)).rgb
           + texture(mainTex, uv + texelSize * vec2(1.0, 1.0)).rgb;
    c *= 0.25;
    if (useThreshold == 1)
    {
        float brightness = max(c.r, max(c.g, c.b));
        float knee = threshold * 0.5;
        float soft = clamp(brightness - threshold + knee, 0.0, 2.0 * knee);
        soft = soft * soft / (4.0 * knee + 1e-4);
        float keep = max(soft, brightness - threshold) / max(brightness, 1e-4);
        c *= keep;
    }
    finalColor = vec4(c, 1.0);
}
