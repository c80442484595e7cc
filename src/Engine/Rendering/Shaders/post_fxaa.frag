#version 330
// Fast approximate antialiasing: edges found from luma contrast are blended along their direction.
// Built with FAST defined it takes two samples along the edge instead of four: the software renderer shades both
// paths of a branch, so the choice is made when the program is built. Built with EXACT_TEXELS defined for a source
// of the viewport's own size: each pixel's centre and its diagonal neighbours are then whole texels, read without
// filtering, which the software renderer does at a fraction of a filtered read's cost.
in vec2 fragNdc;

uniform sampler2D mainTex;
uniform vec2 texelSize;
uniform int keepAlpha;

out vec4 finalColor;

float Luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

#ifdef EXACT_TEXELS
// The texel under the pixel and its neighbours, clamped to the edge as the filtered read clamps.
vec4 Tap(vec2 uv, ivec2 offset)
{
    ivec2 last = textureSize(mainTex, 0) - 1;
    return texelFetch(mainTex, clamp(ivec2(uv / texelSize) + offset, ivec2(0), last), 0);
}
#else
vec4 Tap(vec2 uv, ivec2 offset) { return texture(mainTex, uv + vec2(offset) * texelSize); }
#endif

void main()
{
    vec2 uv = fragNdc * 0.5 + 0.5;
    vec4 centre = Tap(uv, ivec2(0));
    float lumaM = Luma(centre.rgb);
    float lumaNW = Luma(Tap(uv, ivec2(-1, 1)).rgb);
    float lumaNE = Luma(Tap(uv, ivec2(1, 1)).rgb);
    float lumaSW = Luma(Tap(uv, ivec2(-1, -1)).rgb);
    float lumaSE = Luma(Tap(uv, ivec2(1, -1)).rgb);
    float lumaMin = min(lumaM, min(min(lumaNW, lumaNE), min(lumaSW, lumaSE)));
    float lumaMax = max(lumaM, max(max(lumaNW, lumaNE), max(lumaSW, lumaSE)));
    if (lumaMax - lumaMin < max(0.0312, lumaMax * 0.125)) { finalColor = centre; return; }

    vec2 dir = vec2(-((lumaNW + lumaNE) - (lumaSW + lumaSE)), (lumaNW + lumaSW) - (lumaNE + lumaSE));
    float reduce = max((lumaNW + lumaNE + lumaSW + lumaSE) * 0.03125, 1.0 / 128.0);
    float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
    dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texelSize;

    vec3 a = 0.5 * (texture(mainTex, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(mainTex, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
#ifdef FAST
    vec3 result = a;
#else
    vec3 b = a * 0.5 + 0.25 * (texture(mainTex, uv - dir * 0.5).rgb + texture(mainTex, uv + dir * 0.5).rgb);
    float lumaB = Luma(b);
    vec3 result = lumaB < lumaMin || lumaB > lumaMax ? a : b;
#endif
    finalColor = vec4(result, keepAlpha == 1 ? centre.a : 1.0);
}
