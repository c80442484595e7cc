#version 330
// Depth only, for the sun's shadow map; built with INSTANCED defined for instanced runs, like mesh.vert.
layout(location = 0) in vec3 vertexPosition;
layout(location = 6) in vec4 vertexBoneIds;
layout(location = 7) in vec4 vertexBoneWeights;
layout(location = 8) in mat4 instanceModel;

const int MAX_BONES = 128;

uniform mat4 model;
uniform mat4 viewProjection;
uniform int skinned;
uniform mat4 bones[MAX_BONES];

void main()
{
    vec4 local = vec4(vertexPosition, 1.0);
#ifdef INSTANCED
    vec4 world = instanceModel * local;
#else
    vec4 world = skinned == 1
        ? (bones[int(vertexBoneIds.x)] * vertexBoneWeights.x + bones[int(vertexBoneIds.y)] * vertexBoneWeights.y
         + bones[int(vertexBoneIds.z)] * vertexBoneWeights.z + bones[int(vertexBoneIds.w)] * vertexBoneWeights.w) * local
        : model * local;
#endif
    gl_Position = viewProjection * world;
}
