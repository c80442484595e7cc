#version 330
// Ambient obscurance from the depth buffer: view-space points around each pixel that rise above its
// surface darken it. Writes the light that is left (1 = open) to every channel.
in vec2 fragNdc;

uniform sampler2D depthTex;
uniform vec2 texelSize;      // of depthTex
uniform vec4 projectionParams;   // near, far, tan(half vertical fov) × aspect, tan(half vertical fov)
uniform float aoIntensity;
uniform float aoRadius;      // world units

out vec4 finalColor;

const int Samples = 12;

float LinearDepth(vec2 uv)
{
    float d = texture(depthTex, uv).r * 2.0 - 1.0;
    float n = projectionParams.x, f = projectionParams.y;
    return 2.0 * n * f / (f + n - d * (f - n));
}

vec3 ViewPosition(vec2 uv)
{
    float z = LinearDepth(uv);
    return vec3((uv * 2.0 - 1.0) * projectionParams.zw * z, z);
}

void main()
{
    vec2 uv = fragNdc * 0.5 + 0.5;
    if (texture(depthTex, uv).r >= 1.0) { finalColor = vec4(1.0); return; }
    vec3 p = ViewPosition(uv);
    vec3 n = normalize(cross(dFdx(p), dFdy(p)));
    if (n.z > 0.0) n = -n;
    float screenRadius = aoRadius / (p.z * projectionParams.w * 2.0);
    float angle = fract(sin(dot(gl_FragCoord.xy, vec2(12.9898, 78.233))) * 43758.5453) * 6.2831853;
    float occlusion = 0.0;
    for (int i = 0; i < Samples; i++)
    {
        float t = (float(i) + 0.5) / float(Samples);
        float a = angle + float(i) * 2.3999632;  // the golden angle spreads the taps
        vec2 offset = vec2(cos(a), sin(a)) * screenRadius * t;
        vec3 v = ViewPosition(uv + offset) - p;
        float vv = dot(v, v);
        occlusion += max(dot(v, n) - 0.002 * p.z, 0.0) / (vv + 1e-4) * step(vv, aoRadius * aoRadius * 4.0);
    }
    occlusion = clamp(occlusion * aoRadius * 2.0 / float(Samples) * aoIntensity, 0.0, 1.0);
    finalColor = vec4(vec3(1.0 - occlusion), 1.0);
}
