#version 330
// Depth only, for the sun's shadow map; built with INSTANCED defined for instanced runs and with SKINNED for draws
// the bones place, like mesh.vert.
layout(location = 0) in vec3 vertexPosition;
#ifdef SKINNED
layout(location = 6) in vec4 vertexBoneIds;
layout(location = 7) in vec4 vertexBoneWeights;

const int MAX_BONES = 128;
uniform mat4 bones[MAX_BONES];
#endif
layout(location = 8) in mat4 instanceModel;

uniform mat4 model;
uniform mat4 viewProjection;

void main()
{
    vec4 local = vec4(vertexPosition, 1.0);
#if defined(INSTANCED)
    vec4 world = instanceModel * local;
#elif defined(SKINNED)
    vec4 world = (bones[int(vertexBoneIds.x)] * vertexBoneWeights.x + bones[int(vertexBoneIds.y)] * vertexBoneWeights.y
                + bones[int(vertexBoneIds.z)] * vertexBoneWeights.z + bones[int(vertexBoneIds.w)] * vertexBoneWeights.w) * local;
#else
    vec4 world = model * local;
#endif
    gl_Position = viewProjection * world;
}
