// The resource service and the resources' readers written by hand: lookups by
// GUID and the copies of texture, mesh and byte-stream data into the caller's
// buffer. Counts and flags are stored values the generated getters answer.
#include "resources.h"

#include <algorithm>
#include <cstring>
#include <unordered_map>

#include "standin.h"
#include "../generated/notifications.g.h"

using namespace vantor::sandbox::binding;

namespace standin {
namespace resources {
namespace {

struct GuidHash {
    std::size_t operator()(sGuid const& guid) const {
        return ((static_cast<std::size_t>(guid.m_data0) * 1000003u ^ guid.m_data1) * 1000003u ^ guid.m_data2) * 1000003u ^ guid.m_data3;
    }
};

struct CachedData {
    std::vector<uint8_t> bytes;
    int info[4] = {};
};

struct Service {
    std::unordered_map<sGuid, sGenericResource*, GuidHash> byGuid;
    std::unordered_map<const void*, sGuid> guidOf;
    std::unordered_map<const void*, TextureData> textures;
    std::unordered_map<const void*, CachedData> cached;
    std::unordered_map<const void*, MeshData> meshes;
    std::unordered_map<const void*, std::vector<uint8_t>> streams;
};

// Never destroyed: a late call during process exit must still find it.
Service& service() {
    static auto* instance = new Service();
    return *instance;
}

void index(sGuid guid, sGenericResource* record) {
    Service& s = service();
    const auto previous = s.byGuid.find(guid);
    if (previous != s.byGuid.end()) s.guidOf.erase(previous->second);
    s.byGuid[guid] = record;
    s.guidOf[record] = guid;
    standin::write(record, standin::member::sGenericResource::isReady, true);
}

template <class T> T* find(sGuid guid, int type) {
    const auto& byGuid = service().byGuid;
    const auto found = byGuid.find(guid);
    return found != byGuid.end() && found->second->m_type == type ? static_cast<T*>(found->second) : nullptr;
}

template <class Map> auto* dataOf(Map& map, const void* record) {
    const auto found = map.find(record);
    return found == map.end() ? nullptr : &found->second;
}

// Copies at most `capacity` bytes of `source` into the caller's buffer; what the
// buffer holds beyond the copied part stays as it was.
bool copyOut(const void* source, std::size_t available, void* destination, long long capacity) {
    if (destination == nullptr || capacity < 0) return false;
    const std::size_t count = std::min(available, static_cast<std::size_t>(capacity));
    if (count > 0) std::memcpy(destination, source, count);
    return available > 0;
}

template <class T> bool copyStream(const std::vector<T>& stream, void* destination, long long capacityBytes) {
    return copyOut(stream.data(), stream.size() * sizeof(T), destination, capacityBytes);
}

const Bone* boneOf(const void* mesh, int bone) {
    const MeshData* data = dataOf(service().meshes, mesh);
    if (data == nullptr || bone < 0 || static_cast<std::size_t>(bone) >= data->bones.size()) return nullptr;
    return &data->bones[static_cast<std::size_t>(bone)];
}

}  // namespace

sTextureResource* addTexture(sGuid guid, TextureData data) {
    auto* record = static_cast<sTextureResource*>(createRecord(kType_sTextureResource));
    standin::write(record, standin::member::sTextureResource::rawDataSize, static_cast<int>(data.bytes.size()));
    standin::write(record, standin::member::sTextureResource::GetTextureWidth, data.width);
    standin::write(record, standin::member::sTextureResource::GetTextureHeight, data.height);
    standin::write(record, standin::member::sTextureResource::GetTextureFormat, data.format);
    standin::write(record, standin::member::sTextureResource::GetMipCount, data.mipCount);
    standin::write(record, standin::member::sTextureResource::__return_first_param_GetAvgColor, data.average);
    service().textures[record] = std::move(data);
    index(guid, record);
    return record;
}

sMeshResource* addMesh(sGuid guid, MeshData data) {
    auto* record = static_cast<sMeshResource*>(createRecord(kType_sMeshResource));
    standin::write(record, standin::member::sMeshResource::lodCount, 1);
    standin::write(record, standin::member::sMeshResource::submeshCount, static_cast<int>(data.submeshes.size()));
    standin::write(record, standin::member::sMeshResource::vertexCount, static_cast<int>(data.positions.size() / 3));
    standin::write(record, standin::member::sMeshResource::hasNormal, !data.normals.empty());
    standin::write(record, standin::member::sMeshResource::hasUV, !data.uvs.empty());
    standin::write(record, standin::member::sMeshResource::hasSkin, !data.skin.empty());
    standin::write(record, standin::member::sMeshResource::boneCount, static_cast<int>(data.bones.size()));
    service().meshes[record] = std::move(data);
    index(guid, record);
    return record;
}

sByteStreamResource* addByteStream(sGuid guid, std::vector<uint8_t> bytes) {
    auto* record = static_cast<sByteStreamResource*>(createRecord(kType_sByteStreamResource));
    standin::write(record, standin::member::sByteStreamResource::rawDataSize, static_cast<int>(bytes.size()));
    service().streams[record] = std::move(bytes);
    index(guid, record);
    return record;
}

sSoundClipResource* addSoundClip(sGuid guid) {
    auto* record = static_cast<sSoundClipResource*>(createRecord(kType_sSoundClipResource));
    index(guid, record);
    return record;
}

bool addBone(sMeshResource* mesh, Bone bone) {
    MeshData* data = dataOf(service().meshes, mesh);
    if (data == nullptr) return false;
    data->bones.push_back(std::move(bone));
    standin::write(mesh, standin::member::sMeshResource::boneCount, static_cast<int>(data->bones.size()));
    return true;
}

const std::vector<Bone>* bonesOf(const sMeshResource* mesh) {
    const MeshData* data = dataOf(service().meshes, mesh);
    return data == nullptr ? nullptr : &data->bones;
}

void setPlatformId(sGenericResource* resource, int id) { standin::write(resource, standin::member::sGenericResource::platformId, id); }

void forgetResource(const void* record) {
    Service& s = service();
    const auto indexed = s.guidOf.find(record);
    if (indexed != s.guidOf.end()) {
        s.byGuid.erase(indexed->second);
        s.guidOf.erase(indexed);
    }
    s.textures.erase(record);
    s.cached.erase(record);
    s.meshes.erase(record);
    s.streams.erase(record);
}

}  // namespace resources
}  // namespace standin

using standin::resources::dataOf;
using standin::resources::service;

// Each member counts its calls like the generated ones.
namespace vantor { namespace sandbox { namespace binding {

// --- the service --------------------------------------------------------------

sResourceSystem* sResourceSystem::getInstance() {
    standin::noteCall(standin::member::sResourceSystem::getInstance);
    return static_cast<sResourceSystem*>(standin::serviceRecord(kType_sResourceSystem));
}

sTextureResource* sResourceSystem::findTexture(sGuid guid) {
    standin::noteCall(standin::member::sResourceSystem::findTexture);
    return standin::resources::find<sTextureResource>(guid, kType_sTextureResource);
}

sMeshResource* sResourceSystem::findMesh(sGuid guid) {
    standin::noteCall(standin::member::sResourceSystem::findMesh);
    return standin::resources::find<sMeshResource>(guid, kType_sMeshResource);
}

sSoundClipResource* sResourceSystem::findSoundClip(sGuid guid) {
    standin::noteCall(standin::member::sResourceSystem::findSoundClip);
    return standin::resources::find<sSoundClipResource>(guid, kType_sSoundClipResource);
}

// --- textures -------------------------------------------------------------------

void sTextureResource::getRawData(unsigned char* destination, int size) {
    standin::noteCall(standin::member::sTextureResource::getRawData);
    const auto* data = dataOf(service().textures, this);
    if (data != nullptr) standin::resources::copyStream(data->bytes, destination, size);
}

// The cached data is the engine's own scratch copy of a texture: whatever was
// set last, with the four integers that came with it.
void sTextureResource::getCachedData(unsigned char* destination, int size) {
    standin::noteCall(standin::member::sTextureResource::getCachedData);
    const auto* cached = dataOf(service().cached, this);
    if (cached != nullptr) standin::resources::copyStream(cached->bytes, destination, size);
}

void sTextureResource::setCachedData(unsigned char* data, int size, int a, int b, int c, int d) {
    standin::noteCall(standin::member::sTextureResource::setCachedData);
    updateCachedData(data, size, a, b, c, d);
}

void sTextureResource::updateCachedData(unsigned char const* data, int size, int a, int b, int c, int d) {
    standin::noteCall(standin::member::sTextureResource::updateCachedData);
    auto& cached = service().cached[this];
    cached.bytes.assign(data, data == nullptr || size < 0 ? data : data + size);
    const int info[4] = {a, b, c, d};
    std::memcpy(cached.info, info, sizeof info);
}

void sTextureResource::cachedInfo(int& a, int& b, int& c, int& d) {
    standin::noteCall(standin::member::sTextureResource::cachedInfo);
    const auto* cached = dataOf(service().cached, this);
    const int zero[4] = {};
    const int* info = cached != nullptr ? cached->info : zero;
    a = info[0], b = info[1], c = info[2], d = info[3];
}

int sTextureResource::cachedDataSize() {
    standin::noteCall(standin::member::sTextureResource::cachedDataSize);
    const auto* cached = dataOf(service().cached, this);
    return cached != nullptr ? static_cast<int>(cached->bytes.size()) : 0;
}

// --- byte streams ---------------------------------------------------------------

void sByteStreamResource::getRawData(unsigned char* destination, int size) {
    standin::noteCall(standin::member::sByteStreamResource::getRawData);
    const auto* bytes = dataOf(service().streams, this);
    if (bytes != nullptr) standin::resources::copyStream(*bytes, destination, size);
}

// --- meshes ---------------------------------------------------------------------
// The stream readers answer false for a null buffer, a negative size or a stream
// the mesh does not have; sizes count bytes, except for indices and skin floats.

int sMeshResource::triangleCount(int submesh) {
    standin::noteCall(standin::member::sMeshResource::triangleCount);
    const auto* data = dataOf(service().meshes, this);
    if (data == nullptr || submesh < 0 || static_cast<std::size_t>(submesh) >= data->submeshes.size()) return 0;
    return static_cast<int>(data->submeshes[static_cast<std::size_t>(submesh)].size() / 3);
}

bool sMeshResource::getVertices(void* destination, int size) {
    standin::noteCall(standin::member::sMeshResource::getVertices);
    const auto* data = dataOf(service().meshes, this);
    return data != nullptr && standin::resources::copyStream(data->positions, destination, size);
}

bool sMeshResource::getNormals(void* destination, int size) {
    standin::noteCall(standin::member::sMeshResource::getNormals);
    const auto* data = dataOf(service().meshes, this);
    return data != nullptr && standin::resources::copyStream(data->normals, destination, size);
}

bool sMeshResource::getUVs(void* destination, int size) {
    standin::noteCall(standin::member::sMeshResource::getUVs);
    const auto* data = dataOf(service().meshes, this);
    return data != nullptr && standin::resources::copyStream(data->uvs, destination, size);
}

bool sMeshResource::getIndices(int submesh, int* destination, int count) {
    standin::noteCall(standin::member::sMeshResource::getIndices);
    const auto* data = dataOf(service().meshes, this);
    if (data == nullptr || submesh < 0 || static_cast<std::size_t>(submesh) >= data->submeshes.size()) return false;
    return standin::resources::copyStream(data->submeshes[static_cast<std::size_t>(submesh)], destination,
                                          static_cast<long long>(count) * static_cast<long long>(sizeof(int)));
}

bool sMeshResource::getVerticesBoneWeights(float* destination, int count) {
    standin::noteCall(standin::member::sMeshResource::getVerticesBoneWeights);
    const auto* data = dataOf(service().meshes, this);
    return data != nullptr && standin::resources::copyStream(data->skin, destination,
                                                             static_cast<long long>(count) * static_cast<long long>(sizeof(float)));
}

// Null for a bone the mesh does not have.
char const* sMeshResource::boneName(int bone) {
    standin::noteCall(standin::member::sMeshResource::boneName);
    const auto* found = standin::resources::boneOf(this, bone);
    return found != nullptr ? found->name.c_str() : nullptr;
}

int sMeshResource::parentBoneIndex(int bone) {
    standin::noteCall(standin::member::sMeshResource::parentBoneIndex);
    const auto* found = standin::resources::boneOf(this, bone);
    return found != nullptr ? found->parent : -1;
}

void sMeshResource::__return_first_param_boneBindPose(sMatrix4x4& pose, int bone) {
    standin::noteCall(standin::member::sMeshResource::__return_first_param_boneBindPose);
    const auto* found = standin::resources::boneOf(this, bone);
    pose = found != nullptr ? found->bindPose : sMatrix4x4{};
}

// The client reports the bind pose its skeleton uses (avatars do); the engine
// takes it as the bone's bind pose from then on, and the bone's local pose in
// that skeleton as its rest pose.
void sMeshResource::updateBoneBindPose(int bone, sMatrix4x4 bindPose, sMatrix4x4 localPose) {
    standin::noteCall(standin::member::sMeshResource::updateBoneBindPose);
    standin::Notification(standin::member::sMeshResource::updateBoneBindPose).arg(static_cast<long long>(bone)).bytes(&bindPose, sizeof bindPose).bytes(&localPose, sizeof localPose);
    auto* found = const_cast<standin::resources::Bone*>(standin::resources::boneOf(this, bone));
    if (found == nullptr) return;
    found->bindPose = bindPose;
    found->restPose = localPose;
    found->restReported = true;
}

}}}  // namespace vantor::sandbox::binding
