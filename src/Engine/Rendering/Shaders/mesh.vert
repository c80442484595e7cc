#version 330
// Shared by the lit and unlit programs. Matrices arrive as GL column-vector matrices (the back end
// transposes our row-vector ones), so they multiply from the left here.
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 2) in vec3 vertexNormal;
layout(location = 3) in vec4 vertexColor;
layout(location = 5) in vec2 vertexTexCoord2;
layout(location = 6) in vec4 vertexBoneIds;
layout(location = 7) in vec4 vertexBoneWeights;
// Instanced draws place each copy with its own matrices; single draws use the uniforms below.
layout(location = 8) in mat4 instanceModel;
layout(location = 12) in mat3 instanceNormal;

const int MAX_BONES = 128;

uniform mat4 model;
uniform mat4 normalMatrix;
uniform mat4 viewProjection;
uniform mat4 shadowMatrix;
uniform vec4 mainTexST;
uniform int skinned;
uniform int instanced;
uniform mat4 bones[MAX_BONES];

out vec3 fragWorldPosition;
out vec3 fragNormal;
out vec2 fragTexCoord;
out vec4 fragColor;
out vec4 fragRawTexCoords;   // both texture coordinate sets untransformed: data, not places in a texture, to some programs
out vec4 fragShadowPosition;

void main()
{
    vec4 world;
    vec3 normal;
    if (skinned == 1)
    {
        mat4 skin = bones[int(vertexBoneIds.x)] * vertexBoneWeights.x
                  + bones[int(vertexBoneIds.y)] * vertexBoneWeights.y
                  + bones[int(vertexBoneIds.z)] * vertexBoneWeights.z
                  + bones[int(vertexBoneIds.w)] * vertexBoneWeights.w;
        world = skin * vec4(vertexPosition, 1.0);
        normal = mat3(skin) * vertexNormal;
    }
    else if (instanced == 1)
    {
        world = instanceModel * vec4(vertexPosition, 1.0);
        normal = instanceNormal * vertexNormal;
    }
    else
    {
        world = model * vec4(vertexPosition, 1.0);
        normal = mat3(normalMatrix) * vertexNormal;
    }
    fragWorldPosition = world.xyz;
    fragNormal = normal;
    fragTexCoord = vertexTexCoord * mainTexST.xy + mainTexST.zw;
    fragColor = vertexColor;
    fragRawTexCoords = vec4(vertexTexCoord, vertexTexCoord2);
    fragShadowPosition = shadowMatrix * world;
    gl_Position = viewProjection * world;
}
