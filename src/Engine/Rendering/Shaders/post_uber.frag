#version 330
// The stack's combining pass: ambient obscurance, the complete blur, bloom, colour grading, vignette and
// grain, in that order, over the camera's image. Built with a define for each part the stack has on (OCCLUSION,
// COMPLETE_BLUR, BLOOM, GRADING, LIFT_GAMMA_GAIN, LOOKUP, VIGNETTE, GRAIN): the software renderer runs every path of a
// branch for every pixel, so a part switched off by a uniform would still cost its reads and its arithmetic.
in vec2 fragNdc;

uniform sampler2D mainTex;
uniform sampler2D aoTex;
uniform sampler2D blurTex;
uniform sampler2D bloomTex;
uniform sampler2D lutTex;

uniform float completeBlur;
uniform float bloomIntensity;

uniform int mixColor;         // 0: the lookup strip alone grades (no mixer, no lift/gamma/gain)
uniform vec3 mixerRed;
uniform vec3 mixerGreen;
uniform vec3 mixerBlue;
uniform vec4 lift;
uniform vec4 gammaValue;
uniform vec4 gain;
uniform float saturation;     // -100 to 100
uniform float contrast;       // -100 to 100
uniform float lutContribution;

uniform float vignetteIntensity;
uniform float vignetteSmoothness;
uniform vec4 vignetteColor;
uniform vec2 aspectRatio;     // width / height, 1

uniform float grainIntensity;
uniform float grainSize;
uniform float grainLuminance;
uniform float grainSeed;

out vec4 finalColor;

vec3 Lut(vec3 c)
{
    // A strip of 16 slices of 16 × 16: red across a slice, green up, blue picks the slice.
    c = clamp(c, 0.0, 1.0);
    float slice = c.b * 15.0;
    float lower = floor(slice);
    vec2 inSlice = vec2(c.r * 15.0 + 0.5, c.g * 15.0 + 0.5) / vec2(256.0, 16.0);
    vec3 a = texture(lutTex, inSlice + vec2(lower / 16.0, 0.0)).rgb;
    vec3 b = texture(lutTex, inSlice + vec2(min(lower + 1.0, 15.0) / 16.0, 0.0)).rgb;
    return mix(a, b, slice - lower);
}

vec3 Grade(vec3 c)
{
    if (mixColor == 1)
    {
        c = vec3(dot(c, mixerRed), dot(c, mixerGreen), dot(c, mixerBlue));
#ifdef LIFT_GAMMA_GAIN
        vec3 l = lift.rgb + lift.a - 1.0;
        vec3 g = max(gammaValue.rgb + gammaValue.a, vec3(1e-3));
        vec3 k = gain.rgb + gain.a;
        c = c * k + l * (1.0 - c);
        c = pow(max(c, vec3(0.0)), 1.0 / g);
#else
        // Lift, gamma and gain at rest leave the mixed colour as it is, but for what falls below black.
        c = max(c, vec3(0.0));
#endif
    }
    float luma = dot(c, vec3(0.2126, 0.7152, 0.0722));
    c = mix(vec3(luma), c, saturation / 100.0 + 1.0);
    c = (c - 0.5) * (contrast / 100.0 + 1.0) + 0.5;
#ifdef LOOKUP
    c = mix(c, Lut(c), lutContribution);
#endif
    return max(c, vec3(0.0));
}

void main()
{
    vec2 uv = fragNdc * 0.5 + 0.5;
    // The camera's image and the obscurance are of this pass's size: each pixel reads its own texel, unfiltered.
    ivec2 pixel = ivec2(gl_FragCoord.xy);
    vec4 source = texelFetch(mainTex, pixel, 0);
    vec3 c = source.rgb;
#ifdef OCCLUSION
    c *= texelFetch(aoTex, pixel, 0).r;
#endif
#ifdef COMPLETE_BLUR
    c = mix(c, texture(blurTex, uv).rgb, clamp(completeBlur, 0.0, 1.0));
#endif
#ifdef BLOOM
    c += texture(bloomTex, uv).rgb * bloomIntensity;
#endif
#ifdef GRADING
    c = Grade(c);
#endif
#ifdef VIGNETTE
    vec2 d = abs(uv - 0.5) * vignetteIntensity * aspectRatio;
    float fade = pow(clamp(1.0 - dot(d, d), 0.0, 1.0), vignetteSmoothness * 5.0 + 1e-3);
    c = mix(vignetteColor.rgb, c, fade);
#endif
#ifdef GRAIN
    vec2 cell = floor(gl_FragCoord.xy / max(grainSize, 0.3));
    float noise = fract(sin(dot(cell + grainSeed, vec2(12.9898, 78.233))) * 43758.5453) - 0.5;
    float luma = dot(clamp(c, 0.0, 1.0), vec3(0.2126, 0.7152, 0.0722));
    c += c * noise * grainIntensity * mix(1.0, 1.0 - luma, grainLuminance) * 2.0;
#endif
    finalColor = vec4(c, source.a);
}
