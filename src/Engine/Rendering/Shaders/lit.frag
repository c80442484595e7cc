#version 330
// Ambient plus up to eight lights (directional, point, spot), the sun's shadow map and linear fog.
in vec3 fragWorldPosition;
in vec3 fragNormal;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec4 fragShadowPosition;

const int MAX_LIGHTS = 8;

uniform sampler2D mainTex;
uniform sampler2DArray mainTexArray;          // the albedo layers of batched materials
uniform int textureLayer;                     // the layer to sample, or -1: sample mainTex
uniform vec4 color;
uniform vec3 emission;
uniform vec3 ambient;
uniform vec3 cameraPosition;

uniform int lightCount;
uniform vec4 lightPositionType[MAX_LIGHTS];   // xyz position, w: 0 directional, 1 point, 2 spot
uniform vec4 lightDirectionRange[MAX_LIGHTS]; // xyz direction the light travels, w range
uniform vec4 lightColor[MAX_LIGHTS];          // rgb colour × intensity, w: 1 when this is the shadowed sun
uniform vec2 lightSpotCos[MAX_LIGHTS];        // cosine of the outer and inner cone edge

uniform int shadowMode;                       // 0 none, 1 hard, 2 soft
uniform float shadowStrength;
uniform sampler2D shadowMap;

uniform int fogEnabled;
uniform vec3 fogColor;
uniform vec2 fogRange;                        // start, end distance

out vec4 finalColor;

float SunVisibility(vec3 normal, vec3 toLight)
{
    if (shadowMode == 0) return 1.0;
    vec3 p = fragShadowPosition.xyz / fragShadowPosition.w * 0.5 + 0.5;
    if (p.x < 0.0 || p.x > 1.0 || p.y < 0.0 || p.y > 1.0 || p.z > 1.0) return 1.0;
    float bias = max(0.004 * (1.0 - dot(normal, toLight)), 0.0015);
    float lit = 0.0;
    if (shadowMode == 1)
    {
        lit = p.z - bias > texture(shadowMap, p.xy).r ? 0.0 : 1.0;
    }
    else
    {
        vec2 texel = 1.0 / vec2(textureSize(shadowMap, 0));
        for (int x = -1; x <= 1; x++)
            for (int y = -1; y <= 1; y++)
                lit += p.z - bias > texture(shadowMap, p.xy + vec2(x, y) * texel).r ? 0.0 : 1.0;
        lit /= 9.0;
    }
    return mix(1.0, lit, shadowStrength);
}

void main()
{
    vec4 surface = textureLayer >= 0 ? texture(mainTexArray, vec3(fragTexCoord, float(textureLayer))) : texture(mainTex, fragTexCoord);
    vec4 albedo = surface * color * fragColor;
    float normalLength = length(fragNormal);
    vec3 normal = normalLength > 0.0 ? fragNormal / normalLength : vec3(0.0, 1.0, 0.0);

    vec3 light = ambient;
    for (int i = 0; i < lightCount; i++)
    {
        int type = int(lightPositionType[i].w);
        vec3 toLight;
        float attenuation = 1.0;
        if (type == 0)
        {
            toLight = -lightDirectionRange[i].xyz;
        }
        else
        {
            vec3 offset = lightPositionType[i].xyz - fragWorldPosition;
            float distance = length(offset);
            toLight = distance > 0.0 ? offset / distance : vec3(0.0, 1.0, 0.0);
            float x = clamp(distance / max(lightDirectionRange[i].w, 0.0001), 0.0, 1.0);
            attenuation = (1.0 - x * x) * (1.0 - x * x) / (1.0 + 25.0 * x * x);
            if (type == 2)
                attenuation *= smoothstep(lightSpotCos[i].x, lightSpotCos[i].y, dot(-toLight, lightDirectionRange[i].xyz));
        }
        float diffuse = max(dot(normal, toLight), 0.0) * attenuation;
        if (lightColor[i].w > 0.5) diffuse *= SunVisibility(normal, toLight);
        light += lightColor[i].rgb * diffuse;
    }

    vec3 rgb = albedo.rgb * light + emission;
    if (fogEnabled == 1)
    {
        float distance = length(fragWorldPosition - cameraPosition);
        float keep = clamp((fogRange.y - distance) / max(fogRange.y - fogRange.x, 0.0001), 0.0, 1.0);
        rgb = mix(fogColor, rgb, keep);
    }
    finalColor = vec4(rgb, albedo.a);
}
