#version 330
#extension GL_ARB_texture_gather : enable
// Ambient plus up to eight lights (directional, point, spot), the sun's shadow map and linear fog, over one
// of three surfaces: a material's colour and texture (STANDARD_SURFACE), voxel terrain blended from eight
// material weights (TERRAIN_SURFACE), or water (WATER_SURFACE). The software renderer shades every path of a
// branch for every fragment, so each build holds only what its draws use, one name defined per feature:
// TEXTURE_ARRAY samples a material's albedo from its array's layer instead of its 2D texture, OVERLAY lays a
// picture over it, BRUSH_MARKER shows the editing brush on terrain or water, HIGHLIGHT adds the lights'
// highlights, SUN_SHADOW reads the sun's shadow map. With IN_WHOLE_FOG defined as well a standard build writes the fog's colour alone, for instances
// the fog covers wholly.
in vec3 fragWorldPosition;
in vec3 fragNormal;
in vec2 fragTexCoord;
in vec4 fragColor;
#ifdef SUN_SHADOW
in vec4 fragShadowPosition;                   // in the builds for draws that read the sun's shadow map
#endif
#ifdef TERRAIN_SURFACE
in vec4 fragRawTexCoords;
#endif
flat in vec4 fragTint;                        // the draw's colour
#ifdef TERRAIN_SURFACE
flat in vec4 fragMainTexST;                   // tiling and offset of the projected detail texture
#endif
flat in vec4 fragEmissionLayer;               // rgb emission, a the albedo array's layer or -1: sample mainTex

const int MAX_LIGHTS = 8;

uniform sampler2D mainTex;
uniform sampler2D overlayTex;                 // a picture laid over the albedo inside one window of the mesh's UVs
uniform vec4 overlayRect;                     // the window: its lowest u and v, then its width and height
uniform sampler2DArray mainTexArray;          // the albedo layers of batched materials
uniform vec3 ambient;
uniform vec3 cameraPosition;

uniform int lightCount;
uniform int directionalCount;                 // the first lights are directional, the rest point and spot lights
uniform vec4 lightPositionType[MAX_LIGHTS];   // xyz position, w: 0 directional, 1 point, 2 spot
uniform vec4 lightDirectionRange[MAX_LIGHTS]; // xyz direction the light travels, w range
uniform vec4 lightColor[MAX_LIGHTS];          // rgb colour × intensity
uniform vec2 lightSpotCos[MAX_LIGHTS];        // cosine of the outer and inner cone edge

uniform int shadowMode;                       // 0 none, 1 hard, 2 soft
uniform int shadowLight;                      // the shadowed sun's index among the lights
uniform float shadowStrength;
uniform sampler2D shadowMap;

uniform int fogEnabled;
uniform vec3 fogColor;
uniform vec2 fogRange;                        // start, end distance

uniform float normalMultiplier;               // flips the normals of meshes built for the other handedness
uniform vec4 materialColors[8];               // terrain: the colour of each material weight
uniform mat4 worldToVolume;                   // terrain: the space the detail texture is projected in
uniform float shininess;                      // highlight exponent, above 0 in the builds with HIGHLIGHT
uniform vec4 brushCenter;                     // world position
uniform vec4 brushSettings;                   // radius squared, radius, opacity
uniform vec4 brushColor;
uniform int brushShape;                       // 0 sphere, 1 cube, 2 cylinder

out vec4 finalColor;

// Hard shadows read the one texel under the fragment, soft ones the 3 × 3 texels round it, no shadows none. The
// map is read unfiltered, so each tap is the whole texel under its point, clamped to the edge as a read of the map
// clamps. Where the GL gathers, the taps come four texels to a read, in 2 × 2 blocks whose corners lie on the
// texels' edges (so each read takes exactly the block it is centred on): four blocks of which the 3 × 3 keep nine
// texels, the hard tap being the first block's top right one. The four reads are written out, not looped over, and
// hard shadows read them too: the software renderer keeps a loop's bookkeeping for every fragment and cannot fold
// its offsets into constants, which cost soft shadows more than the three reads hard ones do not need.
float SunVisibility(vec3 normal, vec3 toLight)
{
#ifndef SUN_SHADOW
    return 1.0;
#else
    int reach = shadowMode - 1;
    if (reach < 0) return 1.0;
    vec3 p = fragShadowPosition.xyz / fragShadowPosition.w * 0.5 + 0.5;
    if (p.x < 0.0 || p.x > 1.0 || p.y < 0.0 || p.y > 1.0 || p.z > 1.0) return 1.0;
    float bias = max(0.004 * (1.0 - dot(normal, toLight)), 0.0015);
    float depth = p.z - bias;
    ivec2 size = textureSize(shadowMap, 0);
    ivec2 under = ivec2(p.xy * vec2(size));
    float lit = 0.0;
#ifdef GL_ARB_texture_gather
    // Each block's components: x its (left, top) texel, y (right, top), z (right, bottom), w (left, bottom); the
    // blocks right of and above the centre's keep only their left column and bottom row.
    vec2 texel = 1.0 / vec2(size);
    vec2 corner = vec2(under) * texel;
    float soft = float(reach);
    vec4 open = vec4(depth);
    lit += dot(step(open, textureGather(shadowMap, corner)), mix(vec4(0.0, 1.0, 0.0, 0.0), vec4(1.0), soft));
    lit += dot(step(open, textureGather(shadowMap, corner + vec2(2.0, 0.0) * texel)), vec4(soft, 0.0, 0.0, soft));
    lit += dot(step(open, textureGather(shadowMap, corner + vec2(0.0, 2.0) * texel)), vec4(0.0, 0.0, soft, soft));
    lit += dot(step(open, textureGather(shadowMap, corner + vec2(2.0, 2.0) * texel)), vec4(0.0, 0.0, 0.0, soft));
#else
    for (int x = -reach; x <= reach; x++)
        for (int y = -reach; y <= reach; y++)
            lit += depth > texelFetch(shadowMap, clamp(under + ivec2(x, y), ivec2(0), size - 1), 0).r ? 0.0 : 1.0;
#endif
    float side = float(2 * reach + 1);
    return mix(1.0, lit / (side * side), shadowStrength);
#endif
}

#ifdef TERRAIN_SURFACE
// The eight weights: colour red, green, blue, alpha, then the two texture coordinate pairs. A vertex
// without weight shows material 0.
vec4 TerrainAlbedo(vec3 normal)
{
    vec4 low = fragColor, high = fragRawTexCoords;
    float total = dot(low, vec4(1.0)) + dot(high, vec4(1.0));
    if (total <= 0.0) { low = vec4(1.0, 0.0, 0.0, 0.0); total = 1.0; }
    vec4 blended = materialColors[0] * low.x + materialColors[1] * low.y + materialColors[2] * low.z + materialColors[3] * low.w
                 + materialColors[4] * high.x + materialColors[5] * high.y + materialColors[6] * high.z + materialColors[7] * high.w;
    // Projected along each axis and weighted by how squarely the surface faces it, so steep slopes do not smear.
    vec3 p = (worldToVolume * vec4(fragWorldPosition, 1.0)).xyz;
    vec3 facing = pow(abs(normal), vec3(4.0));
    facing /= max(facing.x + facing.y + facing.z, 0.0001);
    vec2 scale = fragMainTexST.xy, offset = fragMainTexST.zw;
    vec4 detail = texture(mainTex, p.zy * scale + offset) * facing.x
                + texture(mainTex, p.xz * scale + offset) * facing.y
                + texture(mainTex, p.xy * scale + offset) * facing.z;
    return vec4((blended / total * detail * fragTint).rgb, 1.0);
}
#endif

// A material's colour and texture: its albedo array's layer, or its 2D texture when it has none.
vec4 MaterialAlbedo()
{
#ifdef TEXTURE_ARRAY
    vec4 surface = texture(mainTexArray, vec3(fragTexCoord, fragEmissionLayer.a));
#else
    vec4 surface = texture(mainTex, fragTexCoord);
#endif
    vec4 albedo = surface * fragTint * fragColor;
#ifdef OVERLAY
    vec2 at = (fragTexCoord - overlayRect.xy) / max(overlayRect.zw, vec2(0.0001));
    if (at.x >= 0.0 && at.x <= 1.0 && at.y >= 0.0 && at.y <= 1.0)
    {
        vec4 picture = texture(overlayTex, at);
        albedo.rgb = mix(albedo.rgb, picture.rgb, picture.a);
    }
#endif
    return albedo;
}

// 0 outside the brush, rising from 0.35 inside to 1 at its edge, so the brush reads as a lit rim around a tint.
float BrushCover()
{
    if (brushSettings.y <= 0.0) return 0.0;
    vec3 d = fragWorldPosition - brushCenter.xyz;
    float reach;
    if (brushShape == 1) reach = max(max(abs(d.x), abs(d.y)), abs(d.z)) / brushSettings.y;
    else if (brushShape == 2) reach = max(length(d.xz), abs(d.y)) / brushSettings.y;
    else reach = sqrt(dot(d, d) / max(brushSettings.x, 0.0001));
    if (reach > 1.0) return 0.0;
    return 0.35 + 0.65 * smoothstep(0.8, 1.0, reach);
}

void main()
{
#ifdef IN_WHOLE_FOG
    // Drawn only where the fog keeps nothing of the surface: the lighting below would be mixed away whole.
    finalColor = vec4(fogColor, MaterialAlbedo().a);
    return;
#endif
    float normalLength = length(fragNormal);
    vec3 normal = normalLength > 0.0 ? fragNormal * normalMultiplier / normalLength : vec3(0.0, 1.0, 0.0);
#if defined(TERRAIN_SURFACE)
    vec4 albedo = TerrainAlbedo(normal);
#elif defined(WATER_SURFACE)
    // Water looks through at a steep view and mirrors at a grazing one.
    float facingView = abs(dot(normal, normalize(cameraPosition - fragWorldPosition)));
    vec4 albedo = vec4(fragTint.rgb, mix(fragTint.a, 1.0, pow(1.0 - facingView, 3.0)));
#else
    vec4 albedo = MaterialAlbedo();
#endif
#ifdef BRUSH_MARKER
    float brush = BrushCover();
    albedo.rgb = mix(albedo.rgb, brushColor.rgb, brush * brushColor.a);
#endif
    vec3 toCamera = normalize(cameraPosition - fragWorldPosition);
    vec3 highlight = vec3(0.0);
    // The sun's shadow once for the fragment, not once per light.
    float sunVisible = SunVisibility(normal, -lightDirectionRange[shadowLight].xyz);

    vec3 light = ambient;
    // Directional lights, then point and spot lights, each kind in a loop of its own: the software renderer runs
    // every path of a branch, so a branch on the kind would cost the sun the point lights' work. A point light's cone
    // takes in every direction, so the cone's factor is 1 for it. The loops test their end after each light, not
    // before: the software renderer runs a loop's body once more for the test that ends it, with every fragment
    // masked off, so a test before the body would shade one light more than the draw has.
    if (directionalCount > 0)
    {
        int i = 0;
        do
        {
            vec3 toLight = -lightDirectionRange[i].xyz;
            float diffuse = max(dot(normal, toLight), 0.0);
            float visible = i == shadowLight ? sunVisible : 1.0;
            light += lightColor[i].rgb * diffuse * visible;
#ifdef HIGHLIGHT
            if (diffuse > 0.0)
                highlight += lightColor[i].rgb * pow(max(dot(normal, normalize(toLight + toCamera)), 0.0), shininess) * visible;
#endif
        } while (++i < directionalCount);
    }
    if (directionalCount < lightCount)
    {
        int i = directionalCount;
        do
        {
            vec3 offset = lightPositionType[i].xyz - fragWorldPosition;
            float distance = length(offset);
            vec3 toLight = distance > 0.0 ? offset / distance : vec3(0.0, 1.0, 0.0);
            float x = clamp(distance / max(lightDirectionRange[i].w, 0.0001), 0.0, 1.0);
            float attenuation = (1.0 - x * x) * (1.0 - x * x) / (1.0 + 25.0 * x * x);
            attenuation *= smoothstep(lightSpotCos[i].x, lightSpotCos[i].y, dot(-toLight, lightDirectionRange[i].xyz));
            float diffuse = max(dot(normal, toLight), 0.0) * attenuation;
            light += lightColor[i].rgb * diffuse;
#ifdef HIGHLIGHT
            if (diffuse > 0.0)
                highlight += lightColor[i].rgb * pow(max(dot(normal, normalize(toLight + toCamera)), 0.0), shininess) * attenuation;
#endif
        } while (++i < lightCount);
    }

    vec3 rgb = albedo.rgb * light + highlight + fragEmissionLayer.rgb;
    if (fogEnabled == 1)
    {
        float distance = length(fragWorldPosition - cameraPosition);
        float keep = clamp((fogRange.y - distance) / max(fogRange.y - fogRange.x, 0.0001), 0.0, 1.0);
        rgb = mix(fogColor, rgb, keep);
    }
    finalColor = vec4(rgb, albedo.a);
}
