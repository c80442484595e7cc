#version 330
// Shared by the lit and unlit programs. Matrices arrive as GL column-vector matrices (the back end
// transposes our row-vector ones), so they multiply from the left here. Built with INSTANCED defined for
// instanced runs, with PLACED for copies merged into arrays whose vertices lie in the world already (and VERTEX_TINT
// as well where each vertex carries its copy's colour, so copies of many colours go in one draw), with SKINNED
// for draws the bones place, else for single draws. The software renderer works out both sides of a branch for
// every vertex, so each build holds only the placement it draws. Every output costs each vertex a copy there too, so
// a build writes the raw coordinates and the surface's tiling only for terrain (TERRAIN_SURFACE), which reads them,
// and the shadow map's position only where the sun's shadow is read (SUN_SHADOW).
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 2) in vec3 vertexNormal;
layout(location = 3) in vec4 vertexColor;
layout(location = 5) in vec2 vertexTexCoord2;
#ifdef SKINNED
layout(location = 6) in vec4 vertexBoneIds;
layout(location = 7) in vec4 vertexBoneWeights;
#endif
// Instanced draws give each copy its own placement and per-object values; single draws use the uniforms below.
// The normal matrix is worked out here from the placement, which leaves the slots for the per-object values.
layout(location = 8) in mat4 instanceModel;
layout(location = 12) in vec4 instanceColor; // per vertex in the VERTEX_TINT build: the colour of the vertex's copy
layout(location = 13) in vec4 instanceMainTexST;
layout(location = 14) in vec4 instanceEmissionLayer; // rgb emission, a the texture-array layer or -1

uniform mat4 model;
uniform mat4 normalMatrix;
uniform mat4 viewProjection;
uniform mat4 shadowMatrix;
uniform vec4 mainTexST;
#ifdef SKINNED
const int MAX_BONES = 128;
uniform mat4 bones[MAX_BONES];
#endif
uniform vec4 color;
uniform vec3 emission;
uniform int textureLayer;                    // the layer of the albedo array to sample, or -1: sample mainTex

out vec3 fragWorldPosition;
out vec3 fragNormal;
out vec2 fragTexCoord;
out vec4 fragColor;
#ifdef TERRAIN_SURFACE
out vec4 fragRawTexCoords;   // both texture coordinate sets untransformed: material weights, not places in a texture
#endif
#ifdef SUN_SHADOW
out vec4 fragShadowPosition;
#endif
// The draw's own values, one per object: the colour, the texture's tiling and offset, the emission and the layer.
flat out vec4 fragTint;
#ifdef TERRAIN_SURFACE
flat out vec4 fragMainTexST;
#endif
flat out vec4 fragEmissionLayer;

// The inverse transpose up to a positive factor, which the fragment programs normalise away. A singular
// placement (a zero scale) keeps the matrix itself, as single draws do, so that axis flattens instead of
// producing NaNs.
mat3 NormalMatrix(mat3 m)
{
    mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
    float det = dot(m[0], cofactor[0]);
    return det == 0.0 ? m : cofactor * sign(det);
}

void main()
{
#ifdef INSTANCED
    vec4 world = instanceModel * vec4(vertexPosition, 1.0);
    vec3 normal = NormalMatrix(mat3(instanceModel)) * vertexNormal;
    fragTint = instanceColor;
    vec4 mainTexTiling = instanceMainTexST;
    fragEmissionLayer = instanceEmissionLayer;
#else
    vec4 world;
    vec3 normal;
#if defined(PLACED)
    world = vec4(vertexPosition, 1.0);
    normal = vertexNormal;
#elif defined(SKINNED)
    mat4 skin = bones[int(vertexBoneIds.x)] * vertexBoneWeights.x
              + bones[int(vertexBoneIds.y)] * vertexBoneWeights.y
              + bones[int(vertexBoneIds.z)] * vertexBoneWeights.z
              + bones[int(vertexBoneIds.w)] * vertexBoneWeights.w;
    world = skin * vec4(vertexPosition, 1.0);
    normal = mat3(skin) * vertexNormal;
#else
    world = model * vec4(vertexPosition, 1.0);
    normal = mat3(normalMatrix) * vertexNormal;
#endif
#ifdef VERTEX_TINT
    fragTint = instanceColor;
#else
    fragTint = color;
#endif
    vec4 mainTexTiling = mainTexST;
    fragEmissionLayer = vec4(emission, float(textureLayer));
#endif
    fragWorldPosition = world.xyz;
    fragNormal = normal;
    fragTexCoord = vertexTexCoord * mainTexTiling.xy + mainTexTiling.zw;
    fragColor = vertexColor;
#ifdef TERRAIN_SURFACE
    fragMainTexST = mainTexTiling;
    fragRawTexCoords = vec4(vertexTexCoord, vertexTexCoord2);
#endif
#ifdef SUN_SHADOW
    fragShadowPosition = shadowMatrix * world;
#endif
    gl_Position = viewProjection * world;
}
