// The engine's resource service: the textures, meshes, byte streams and sound
// clips of the loaded worlds, found by GUID. Callers read their bulk data by
// handing over a buffer and its size; the service copies into it during the call.
#pragma once
#include <cstdint>
#include <string>
#include <vector>

#include "../generated/classes.g.h"

namespace standin {
namespace resources {

using vantor::sandbox::binding::sByteStreamResource;
using vantor::sandbox::binding::sColor;
using vantor::sandbox::binding::sGenericResource;
using vantor::sandbox::binding::sGuid;
using vantor::sandbox::binding::sMatrix4x4;
using vantor::sandbox::binding::sMeshResource;
using vantor::sandbox::binding::sSoundClipResource;
using vantor::sandbox::binding::sTextureResource;

struct TextureData {
    int format = 0;  // an eTextureFormat value
    int width = 0;
    int height = 0;
    int mipCount = 1;
    std::vector<uint8_t> bytes;  // encoded image or raw blocks, as the format says
    sColor average{0, 0, 0, 0};
};

struct Bone {
    std::string name;
    int parent = -1;  // negative for a root
    sMatrix4x4 bindPose{};
    // What the client reported for the bone in its skeleton (avatars do, at
    // initAnimation): the bone's local rest pose, from which the engine animates.
    sMatrix4x4 restPose{};
    bool restReported = false;
};

struct MeshData {
    std::vector<float> positions;  // 3 per vertex
    std::vector<float> normals;    // 3 per vertex, or none
    std::vector<float> uvs;        // 2 per vertex, or none
    std::vector<float> skin;       // 8 per vertex (4 bone indices as floats, 4 weights), or none
    std::vector<std::vector<int>> submeshes;  // 3 vertex indices per triangle
    std::vector<Bone> bones;
};

// Each adds a resource the service finds by the GUID from then on (a later one
// with the same GUID takes its place) and answers its record.
sTextureResource* addTexture(sGuid guid, TextureData data);
sMeshResource* addMesh(sGuid guid, MeshData data);
sByteStreamResource* addByteStream(sGuid guid, std::vector<uint8_t> bytes);
sSoundClipResource* addSoundClip(sGuid guid);

// Adds a bone to a mesh added before; false for a record that is no mesh of the service.
bool addBone(sMeshResource* mesh, Bone bone);

// The bones of a mesh of the service, in its order; null for a record that is no mesh of the service.
const std::vector<Bone>* bonesOf(const sMeshResource* mesh);

// The client-side id the engine keeps for a resource (a mesh id for a mesh).
void setPlatformId(sGenericResource* resource, int id);

// Drops a destroyed resource from the service (called for every destroyed record).
void forgetResource(const void* record);

}  // namespace resources
}  // namespace standin
