#version 330
// Doubles a chain step back up with a 3×3 tent, added to the step above it when that one is given.
in vec2 fragNdc;

uniform sampler2D mainTex;   // the smaller step
uniform sampler2D baseTex;   // the step this one is drawn over
uniform vec2 texelSize;      // of mainTex
uniform int addBase;

out vec4 finalColor;

void main()
{
    vec2 uv = fragNdc * 0.5 + 0.5;
    vec4 d = texelSize.xyxy * vec4(1.0, 1.0, -1.0, 0.0);
    vec3 s = texture(mainTex, uv - d.xy).rgb
           + texture(mainTex, uv - d.wy).rgb * 2.0
           + texture(mainTex, uv - d.zy).rgb
           + texture(mainTex, uv + d.zw).rgb * 2.0
           + texture(mainTex, uv).rgb * 4.0
           + texture(mainTex, uv + d.xw).rgb * 2.0
           + texture(mainTex, uv + d.zy).rgb
           + texture(mainTex, uv + d.wy).rgb * 2.0
           + texture(mainTex, uv + d.xy).rgb;
    s *= 1.0 / 16.0;
    if (addBase == 1) s += texture(baseTex, uv).rgb;
    finalColor = vec4(s, 1.0);
}
