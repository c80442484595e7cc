// Test controls of the worlds and the resource service: load and step a world,
// read back the ids the client answered and the snapshot buffers it filled, add
// resources of a test's own, and stand in for the client's creating callbacks.
#include <cstring>
#include <string>
#include <vector>

#include "../core/resources.h"
#include "../core/standin.h"
#include "../generated/callbacks.g.h"
#include "../generated/plain.g.h"
#include "../worlds/scene.h"
#include "../worlds/ui.h"
#include "copy_text.h"

using namespace vantor::sandbox::binding;
using standin::copyText;

namespace {

template <class T> std::vector<T> arrayOf(const T* values, long long count) {
    return values == nullptr || count <= 0 ? std::vector<T>() : std::vector<T>(values, values + count);
}

// --- the recording renderer ---------------------------------------------------------
// Answers ids as the client does (textures and meshes from 0, objects from 1, -1
// for a primitive whose engine object cannot be found) and marks every pixel of
// a snapshot with its kind (1 mesh, 2 texture, 3 objects) and its index.

struct Recorder {
    bool on = false;
    void* saved[256] = {};
    int textures = 0, meshes = 0, objects = 1;
};

Recorder& recorder() {
    static auto* instance = new Recorder();
    return *instance;
}

int recordTexture(void*, sGuid) { return recorder().textures++; }
int recordMesh(void*, sGuid) { return recorder().meshes++; }
int recordObject(void*, cObject* object, sVector3, sQuaternion, sVector3) { return object == nullptr ? -1 : recorder().objects++; }
int recordPrimitive(void*, sGuid guid, ePrimitiveShape, sVector3, sQuaternion, sVector3) {
    auto* sandbox = static_cast<sSandbox*>(standin::serviceRecord(kType_sSandbox));
    return sandbox->findObject(guid) == nullptr ? -1 : recorder().objects++;
}
int recordMeshInstance(void*, int, sVector3, sQuaternion, sVector3) { return recorder().objects++; }
int recordDecal(void*, cObject* object, int) { return object == nullptr ? -1 : recorder().objects++; }

void mark(int kind, int width, int height, int* data) {
    for (int i = 0; data != nullptr && i < width * height; ++i)
        data[i] = static_cast<int>(0xFF000000u | (static_cast<uint32_t>(kind) << 16) | (static_cast<uint32_t>(i) & 0xFFFFu));
}
void recordMeshSnapshot(void*, int, int width, int height, int* data) { mark(1, width, height, data); }
void recordTextureSnapshot(void*, int, int width, int height, int* data) { mark(2, width, height, data); }
void recordObjectsSnapshot(void*, int*, int, int width, int height, int* data, sVector3, sVector3) { mark(3, width, height, data); }

}  // namespace

extern "C" {

// 1 loads the hub, 2 the game, 3 the gallery, 4 the editor's world, 0 unloads; it happens at the next world frame.
int binding_test_loadWorld(int kind) {
    if (kind < 0 || kind > static_cast<int>(standin::worlds::WorldKind::kEditor)) return -1;
    if (kind == 0)
        standin::worlds::requestUnload();
    else
        standin::worlds::requestLoad(static_cast<standin::worlds::WorldKind>(kind));
    return 0;
}

// Runs whole engine frames, as the client's frame loop does.
void binding_test_stepWorld(int frames) {
    for (int i = 0; i < frames; ++i) updateSandboxes();
}

int binding_test_loadedWorld() { return static_cast<int>(standin::worlds::loadedWorld()); }

int binding_test_worldFrame() { return standin::worlds::worldFrame(); }

// "kind:name=id" joined with ','; copies what fits and answers the full length.
int binding_test_worldIds(char* buffer, int capacity) { return copyText(standin::worlds::idsText(), buffer, capacity); }

// The render calls the world made, joined with '\n'; copies what fits and answers the full length.
int binding_test_worldCallLog(char* buffer, int capacity) { return copyText(standin::worlds::callLog(), buffer, capacity); }

long long binding_test_worldCallLogDropped() { return standin::worlds::droppedCalls(); }

void binding_test_clearWorldCallLog() { standin::worlds::clearCallLog(); }

// The editor world's lines (each selection and drag it received), joined with '\n'; copies what fits and answers the full length.
int binding_test_editorLog(char* buffer, int capacity) { return copyText(standin::worlds::editorLog(), buffer, capacity); }

void binding_test_clearEditorLog() { standin::worlds::clearEditorLog(); }

// Copies up to capacity pixels of snapshot `which` (0 mesh, 1 texture, 2 objects)
// and answers its pixel count; -1 for no such snapshot.
int binding_test_worldSnapshot(int which, int* pixels, int capacity, int* width, int* height) {
    int w = 0, h = 0;
    const auto* shot = standin::worlds::snapshot(which, &w, &h);
    if (shot == nullptr) return -1;
    if (width != nullptr) *width = w;
    if (height != nullptr) *height = h;
    const std::size_t count = capacity < 0 ? 0 : std::min(shot->size(), static_cast<std::size_t>(capacity));
    if (pixels != nullptr && count > 0) std::memcpy(pixels, shot->data(), count * sizeof(int32_t));
    return static_cast<int>(shot->size());
}

// While on, the render callbacks are the recorder's alone: whatever the client
// registered is set aside and comes back when it is switched off.
void binding_test_recordRenderCalls(int on) {
    Recorder& r = recorder();
    if ((on != 0) == r.on) return;
    for (int i = 0; i < standin::kCallbackCount; ++i) {
        if (standin::kCallbackServices[i] != kType_sClientRenderApi) continue;
        if (on != 0) {
            r.saved[i] = standin::g_callbacks[i];
            standin::g_callbacks[i] = nullptr;
        } else {
            standin::g_callbacks[i] = r.saved[i];
        }
    }
    r.on = on != 0;
    if (!r.on) return;
    r.textures = r.meshes = 0;
    r.objects = 1;
    using namespace standin;
    g_callbacks[cb_createTexture] = reinterpret_cast<void*>(&recordTexture);
    g_callbacks[cb_createMesh] = reinterpret_cast<void*>(&recordMesh);
    g_callbacks[cb_createObject] = reinterpret_cast<void*>(&recordObject);
    g_callbacks[cb_createBasicPrimitive] = reinterpret_cast<void*>(&recordPrimitive);
    g_callbacks[cb_createMeshInstance] = reinterpret_cast<void*>(&recordMeshInstance);
    g_callbacks[cb_createDecal] = reinterpret_cast<void*>(&recordDecal);
    g_callbacks[cb_getMeshSnapshot] = reinterpret_cast<void*>(&recordMeshSnapshot);
    g_callbacks[cb_getTextureSnapshot] = reinterpret_cast<void*>(&recordTextureSnapshot);
    g_callbacks[cb_getObjectsSnapshot] = reinterpret_cast<void*>(&recordObjectsSnapshot);
}

// --- resources of a test's own --------------------------------------------------------

void* binding_test_addTextureResource(sGuid guid, int format, int width, int height, int mipCount, const uint8_t* bytes, int size) {
    standin::resources::TextureData data;
    data.format = format;
    data.width = width;
    data.height = height;
    data.mipCount = mipCount;
    data.bytes = arrayOf(bytes, size);
    return standin::resources::addTexture(guid, std::move(data));
}

// Streams the mesh does not have are null; indices hold the submeshes' triangles one after another.
void* binding_test_addMeshResource(sGuid guid, int vertexCount, const float* positions, const float* normals, const float* uvs,
                                   const float* skin, int submeshCount, const int* triangleCounts, const int* indices) {
    standin::resources::MeshData data;
    data.positions = arrayOf(positions, 3LL * vertexCount);
    data.normals = arrayOf(normals, 3LL * vertexCount);
    data.uvs = arrayOf(uvs, 2LL * vertexCount);
    data.skin = arrayOf(skin, 8LL * vertexCount);
    const int* next = indices;
    for (int s = 0; s < submeshCount; ++s) {
        const int count = triangleCounts == nullptr ? 0 : 3 * triangleCounts[s];
        data.submeshes.push_back(arrayOf(next, count));
        if (next != nullptr) next += count;
    }
    return standin::resources::addMesh(guid, std::move(data));
}

int binding_test_addMeshBone(void* mesh, const char* name, int parent, const float* bindPose) {
    standin::resources::Bone bone;
    bone.name = name == nullptr ? "" : name;
    bone.parent = parent;
    if (bindPose != nullptr) std::memcpy(bone.bindPose.m_data, bindPose, sizeof bone.bindPose.m_data);
    return standin::resources::addBone(static_cast<sMeshResource*>(mesh), std::move(bone)) ? 0 : -1;
}

void* binding_test_addByteStreamResource(sGuid guid, const uint8_t* bytes, int size) {
    return standin::resources::addByteStream(guid, arrayOf(bytes, size));
}

void* binding_test_addSoundClipResource(sGuid guid) { return standin::resources::addSoundClip(guid); }

}  // extern "C"
