// The library's plain C entries. Each checks its arguments, does its work in
// the inner code and returns 0 or a failure code whose text GetLastErrorMessage
// then gives. Handles are unsigned 32-bit; 0 is never issued. Their declarations
// are generated from schema/plain.schema (generated/plain.g.h), so a definition
// that drifts from the schema is a conflicting C declaration.
#include <algorithm>
#include <cstring>

#include "generated/plain.g.h"
#include "voxel.h"

using namespace tessarel;

namespace {

constexpr uint32_t kVersion[4] = {1, 0, 0, 1};

bool validBaseNodeSize(uint32_t size) { return size >= 8 && size <= 64 && (size & (size - 1)) == 0; }

int32_t checkRegion(const Box& box) {
    int64_t count = 1;
    for (int a = 0; a < 3; a++) {
        if (box.extent(a) < 1) return fail(kInvalidArgument, "The region's lower corner lies above its upper corner");
        if (box.extent(a) > kMaxExtent)
            return fail(kRegionTooLarge, "The region is " + std::to_string(box.extent(a)) + " voxels long on one axis; at most " +
                                             std::to_string(kMaxExtent) + " are allowed");
        count *= box.extent(a);
    }
    if (count > kMaxVoxels) return fail(kRegionTooLarge, "The region holds " + std::to_string(count) + " voxels, more than a volume may hold");
    return kSuccess;
}

bool isMemoryPath(const char* path) { return path == nullptr || *path == '\0' || std::strcmp(path, ":memory:") == 0; }

// Shared by every creation entry: validates, fills in the voxels and issues the handle.
int32_t create(Kind kind, const Box& region, const char* path, uint8_t* memory, bool fromMemory, uint32_t writable,
               uint32_t baseNodeSize, uint32_t* handle) {
    if (handle == nullptr) return fail(kInvalidArgument, "No place was given for the new volume's handle");
    if (!validBaseNodeSize(baseNodeSize))
        return fail(kInvalidArgument, "The base node size " + std::to_string(baseNodeSize) + " is not a power of two from 8 to 64");
    if (writable > 1) return fail(kInvalidArgument, "Write permissions are 0 (read-only) or 1 (read-write)");
    if (fromMemory && memory == nullptr) return fail(kInvalidArgument, "The voxel memory is a null pointer");
    if (const int32_t code = checkRegion(region)) return code;
    auto volume = std::make_unique<Volume>();
    volume->kind = kind;
    volume->region = region;
    volume->baseNodeSize = baseNodeSize;
    volume->writable = writable == 1;
    const size_t bytes = size_t(region.extent(0) * region.extent(1) * region.extent(2)) * voxelSize(kind);
    if (fromMemory && volume->writable) {
        volume->voxels = memory;  // edits go straight back into the caller's block
    } else {
        try {
            volume->owned.assign(bytes, 0);
        } catch (const std::bad_alloc&) {
            return fail(kOutOfMemory, "No memory for " + std::to_string(bytes) + " bytes of voxels");
        }
        // A read-only volume over memory works on a copy, so the caller's block is never written.
        if (fromMemory) std::memcpy(volume->owned.data(), memory, bytes);
        volume->voxels = volume->owned.data();
    }
    if (!fromMemory && !isMemoryPath(path)) volume->databasePath = path;
    *handle = addVolume(std::move(volume))->handle;
    return kSuccess;
}

int32_t open(Kind kind, const char* path, uint32_t writable, uint32_t baseNodeSize, uint32_t* handle) {
    if (handle == nullptr) return fail(kInvalidArgument, "No place was given for the new volume's handle");
    if (isMemoryPath(path)) return fail(kInvalidArgument, "A voxel database path is needed");
    if (!validBaseNodeSize(baseNodeSize))
        return fail(kInvalidArgument, "The base node size " + std::to_string(baseNodeSize) + " is not a power of two from 8 to 64");
    if (writable > 1) return fail(kInvalidArgument, "Write permissions are 0 (read-only) or 1 (read-write)");
    std::string error;
    auto volume = loadDatabase(path, error);
    if (!volume) return fail(kDatabaseError, error);
    if (volume->kind != kind) return fail(kWrongVolumeKind, std::string("The voxel database '") + path + "' holds another kind of volume");
    volume->baseNodeSize = baseNodeSize;
    volume->writable = writable == 1;
    *handle = addVolume(std::move(volume))->handle;
    return kSuccess;
}

int32_t lookUp(uint32_t handle, Volume*& volume) {
    volume = findVolume(handle);
    return volume != nullptr ? kSuccess : fail(kUnknownVolume, "No volume has the handle " + std::to_string(handle));
}

int32_t lookUpTerrain(uint32_t handle, Volume*& volume) {
    if (const int32_t code = lookUp(handle, volume)) return code;
    return volume->kind == Kind::Terrain ? kSuccess
                                         : fail(kWrongVolumeKind, "The volume " + std::to_string(handle) + " is not a terrain volume");
}

int32_t lookUpNode(uint32_t handle, Node*& node) {
    node = findNode(handle);
    return node != nullptr ? kSuccess : fail(kUnknownNode, "No octree node has the handle " + std::to_string(handle));
}

int32_t checkBrush(float inner, float outer, uint32_t shape, uint32_t material) {
    if (!(outer >= 0) || !(inner >= 0) || outer > kMaxExtent || inner > kMaxExtent)
        return fail(kInvalidArgument, "Brush radii must be from 0 to " + std::to_string(kMaxExtent));
    if (shape > 2) return fail(kInvalidArgument, "The brush shape " + std::to_string(shape) + " is not 0, 1 or 2");
    if (material > 7) return fail(kInvalidArgument, "The material index " + std::to_string(material) + " is not from 0 to 7");
    return kSuccess;
}

// Runs a brush after the checks every terrain brush shares.
template <typename Work>
int32_t brush(uint32_t handle, float inner, float outer, uint32_t shape, uint32_t material, Work work) {
    Volume* volume;
    if (const int32_t code = lookUpTerrain(handle, volume)) return code;
    if (const int32_t code = checkBrush(inner, outer, shape, material)) return code;
    work(*volume);
    return kSuccess;
}

int32_t discard(Volume& volume) {
    if (volume.overrides.empty()) return kSuccess;
    const int32_t size = int32_t(volume.baseNodeSize);
    for (const auto& [chunk, copy] : volume.overrides) {
        const int32_t cx = volume.region.lower[0] + int32_t(chunk % 4096) * size;
        const int32_t cy = volume.region.lower[1] + int32_t((chunk / 4096) % 4096) * size;
        const int32_t cz = volume.region.lower[2] + int32_t(chunk / (int64_t(4096) * 4096)) * size;
        size_t next = 0;
        for (int32_t z = cz; z < cz + size && z <= volume.region.upper[2]; z++)
            for (int32_t y = cy; y < cy + size && y <= volume.region.upper[1]; y++) {
                const int32_t last = std::min(cx + size - 1, volume.region.upper[0]);
                const size_t bytes = size_t(int64_t(last) - cx + 1) * volume.stride();
                std::memcpy(volume.voxels + volume.indexOf(cx, y, z) * volume.stride(), &copy[next], bytes);
                next += bytes;
            }
        const int32_t lo[3] = {cx, cy, cz};
        const int32_t hi[3] = {cx + size - 1, cy + size - 1, cz + size - 1};
        volume.markChanged(lo, hi);
    }
    volume.overrides.clear();
    return kSuccess;
}

}  // namespace

TESSAREL_EXPORT int32_t GetVersionNumber(uint32_t* major, uint32_t* minor, uint32_t* patch, uint32_t* build) {
    if (major == nullptr || minor == nullptr || patch == nullptr || build == nullptr)
        return fail(kInvalidArgument, "No place was given for a version number");
    *major = kVersion[0];
    *minor = kVersion[1];
    *patch = kVersion[2];
    *build = kVersion[3];
    return kSuccess;
}

TESSAREL_EXPORT const char* GetLogFilePath() { return logPath(); }
TESSAREL_EXPORT const char* GetErrorCodeAsString(int32_t code) { return codeName(code); }
TESSAREL_EXPORT const char* GetLastErrorMessage() { return lastError().c_str(); }

TESSAREL_EXPORT int32_t NewEmptyTerrainVolume(int32_t lx, int32_t ly, int32_t lz, int32_t ux, int32_t uy, int32_t uz,
                                              const char* path, uint32_t baseNodeSize, uint32_t* handle) {
    return create(Kind::Terrain, Box{{lx, ly, lz}, {ux, uy, uz}}, path, nullptr, false, 1, baseNodeSize, handle);
}

TESSAREL_EXPORT int32_t NewTerrainVolumeFromMemory(int32_t lx, int32_t ly, int32_t lz, int32_t ux, int32_t uy, int32_t uz,
                                                   void* memory, uint32_t writable, uint32_t baseNodeSize, uint32_t* handle,
                                                   uint32_t /*targetMemory: our working memory is the meshes alone*/) {
    return create(Kind::Terrain, Box{{lx, ly, lz}, {ux, uy, uz}}, nullptr, static_cast<uint8_t*>(memory), true, writable, baseNodeSize,
                  handle);
}

TESSAREL_EXPORT int32_t NewEmptyTerrainWaterVolume(int32_t lx, int32_t ly, int32_t lz, int32_t ux, int32_t uy, int32_t uz,
                                                   const char* path, uint32_t baseNodeSize, uint32_t* handle, uint32_t /*targetMemory*/) {
    return create(Kind::Water, Box{{lx, ly, lz}, {ux, uy, uz}}, path, nullptr, false, 1, baseNodeSize, handle);
}

TESSAREL_EXPORT int32_t NewTerrainWaterVolumeFromMemory(int32_t lx, int32_t ly, int32_t lz, int32_t ux, int32_t uy, int32_t uz,
                                                        void* memory, uint32_t writable, uint32_t baseNodeSize, uint32_t* handle,
                                                        uint32_t /*targetMemory*/) {
    return create(Kind::Water, Box{{lx, ly, lz}, {ux, uy, uz}}, nullptr, static_cast<uint8_t*>(memory), true, writable, baseNodeSize,
                  handle);
}

TESSAREL_EXPORT int32_t NewTerrainVolumeFromVDB(const char* path, uint32_t writable, uint32_t baseNodeSize, uint32_t* handle) {
    return open(Kind::Terrain, path, writable, baseNodeSize, handle);
}

TESSAREL_EXPORT int32_t NewEmptyColoredCubesVolume(int32_t lx, int32_t ly, int32_t lz, int32_t ux, int32_t uy, int32_t uz,
                                                   const char* path, uint32_t baseNodeSize, uint32_t* handle) {
    return create(Kind::ColoredCubes, Box{{lx, ly, lz}, {ux, uy, uz}}, path, nullptr, false, 1, baseNodeSize, handle);
}

TESSAREL_EXPORT int32_t NewColoredCubesVolumeFromVDB(const char* path, uint32_t writable, uint32_t baseNodeSize, uint32_t* handle) {
    return open(Kind::ColoredCubes, path, writable, baseNodeSize, handle);
}

TESSAREL_EXPORT int32_t NewColoredCubesVolumeFromVolDat(const char* /*folder*/, const char* /*path*/, uint32_t /*baseNodeSize*/,
                                                        uint32_t* /*handle*/) {
    return fail(kNotSupported, "Coloured-cube volumes from a slice folder are not supported by this library");
}

TESSAREL_EXPORT int32_t NewColoredCubesVolumeFromHeightmap(const char* /*heightmap*/, const char* /*colormap*/, const char* /*path*/,
                                                           uint32_t /*baseNodeSize*/, uint32_t* /*handle*/) {
    return fail(kNotSupported, "Coloured-cube volumes from a height map are not supported by this library");
}

TESSAREL_EXPORT int32_t UpdateVolume(uint32_t handle, float eyeX, float eyeY, float eyeZ, float lodThreshold, uint32_t* upToDate) {
    Volume* volume;
    if (const int32_t code = lookUp(handle, volume)) return code;
    if (upToDate == nullptr) return fail(kInvalidArgument, "No place was given for the up-to-date flag");
    const float eye[3] = {eyeX, eyeY, eyeZ};
    *upToDate = updateVolume(*volume, eye, lodThreshold) ? 1 : 0;
    return kSuccess;
}

TESSAREL_EXPORT int32_t SetLodRange(uint32_t handle, int32_t minimumLod, int32_t maximumLod) {
    Volume* volume;
    if (const int32_t code = lookUp(handle, volume)) return code;
    if (minimumLod < 0 || maximumLod < minimumLod) return fail(kInvalidArgument, "The level-of-detail range is not 0 ≤ minimum ≤ maximum");
    volume->minLod = minimumLod;
    volume->maxLod = maximumLod;
    return kSuccess;
}

TESSAREL_EXPORT int32_t GetEnclosingRegion(uint32_t handle, int32_t* lx, int32_t* ly, int32_t* lz, int32_t* ux, int32_t* uy, int32_t* uz) {
    Volume* volume;
    if (const int32_t code = lookUp(handle, volume)) return code;
    if (!lx || !ly || !lz || !ux || !uy || !uz) return fail(kInvalidArgument, "No place was given for a region corner");
    *lx = volume->region.lower[0];
    *ly = volume->region.lower[1];
    *lz = volume->region.lower[2];
    *ux = volume->region.upper[0];
    *uy = volume->region.upper[1];
    *uz = volume->region.upper[2];
    return kSuccess;
}

TESSAREL_EXPORT int32_t AcceptOverrideChunks(uint32_t handle) {
    Volume* volume;
    if (const int32_t code = lookUp(handle, volume)) return code;
    if (!volume->writable) return discard(*volume);  // a read-only volume keeps nothing
    if (!volume->databasePath.empty()) {
        std::string error;
        if (!saveDatabase(*volume, error)) return fail(kDatabaseError, error);
    }
    volume->overrides.clear();
    return kSuccess;
}

TESSAREL_EXPORT int32_t DiscardOverrideChunks(uint32_t handle) {
    Volume* volume;
    if (const int32_t code = lookUp(handle, volume)) return code;
    return discard(*volume);
}

TESSAREL_EXPORT int32_t DeleteVolume(uint32_t handle) {
    Volume* volume;
    if (const int32_t code = lookUp(handle, volume)) return code;
    removeVolume(handle);
    return kSuccess;
}

TESSAREL_EXPORT int32_t GetVoxel(uint32_t handle, int32_t x, int32_t y, int32_t z, void* result) {
    Volume* volume;
    if (const int32_t code = lookUp(handle, volume)) return code;
    if (result == nullptr) return fail(kInvalidArgument, "No buffer was given for the voxel");
    if (volume->region.contains(x, y, z))
        std::memcpy(result, volume->at(x, y, z), volume->stride());
    else
        std::memset(result, 0, volume->stride());  // outside the region everything is empty
    return kSuccess;
}

TESSAREL_EXPORT int32_t SetVoxel(uint32_t handle, int32_t x, int32_t y, int32_t z, const void* value) {
    Volume* volume;
    if (const int32_t code = lookUp(handle, volume)) return code;
    if (value == nullptr) return fail(kInvalidArgument, "No buffer was given for the voxel");
    if (!volume->region.contains(x, y, z))
        return fail(kInvalidArgument, "The voxel (" + std::to_string(x) + ", " + std::to_string(y) + ", " + std::to_string(z) +
                                          ") lies outside the volume");
    volume->write(x, y, z, static_cast<const uint8_t*>(value));
    return kSuccess;
}

TESSAREL_EXPORT int32_t HasRootOctreeNode(uint32_t handle, uint32_t* flag) {
    Volume* volume;
    if (const int32_t code = lookUp(handle, volume)) return code;
    if (flag == nullptr) return fail(kInvalidArgument, "No place was given for the flag");
    *flag = volume->root != nullptr ? 1 : 0;
    return kSuccess;
}

TESSAREL_EXPORT int32_t GetRootOctreeNode(uint32_t handle, uint32_t* node) {
    Volume* volume;
    if (const int32_t code = lookUp(handle, volume)) return code;
    if (node == nullptr) return fail(kInvalidArgument, "No place was given for the node handle");
    *node = volume->root->handle;
    return kSuccess;
}

// The record crosses as void* (the schema knows no library types); it is a NodeRecord.
TESSAREL_EXPORT int32_t GetOctreeNode(uint32_t handle, void* out) {
    Node* node;
    if (const int32_t code = lookUpNode(handle, node)) return code;
    if (out == nullptr) return fail(kInvalidArgument, "No place was given for the node record");
    NodeRecord* record = static_cast<NodeRecord*>(out);
    *record = NodeRecord{node->lower[0], node->lower[1], node->lower[2], node->structureLastChanged, node->propertiesLastChanged,
                         node->meshLastChanged, node->subtreeLastChanged, {}, uint8_t(node->indices.empty() ? 0 : 1),
                         uint8_t(node->renders ? 1 : 0), node->height, 0};
    std::copy(node->child, node->child + 8, record->child);
    return kSuccess;
}

TESSAREL_EXPORT int32_t GetMesh(uint32_t handle, uint16_t* vertexCount, const void** vertices, uint32_t* indexCount,
                                const uint16_t** indices) {
    Node* node;
    if (const int32_t code = lookUpNode(handle, node)) return code;
    if (!vertexCount || !vertices || !indexCount || !indices) return fail(kInvalidArgument, "No place was given for the mesh");
    *vertexCount = uint16_t(node->vertices.size() / (node->volume->kind == Kind::Terrain ? 16 : node->volume->kind == Kind::Water ? 10 : 8));
    *vertices = node->vertices.data();
    *indexCount = uint32_t(node->indices.size());
    *indices = node->indices.data();
    return kSuccess;
}

TESSAREL_EXPORT int32_t GetCurrentTime(uint32_t* value) {
    if (value == nullptr) return fail(kInvalidArgument, "No place was given for the clock value");
    *value = now();
    return kSuccess;
}

namespace {

template <typename Pick>
int32_t pick(uint32_t handle, uint32_t* hit, Pick run) {
    Volume* volume;
    if (const int32_t code = lookUp(handle, volume)) return code;
    if (hit == nullptr) return fail(kInvalidArgument, "No place was given for the hit flag");
    *hit = run(*volume) ? 1 : 0;
    return kSuccess;
}

int32_t pickCell(uint32_t handle, float sx, float sy, float sz, float dx, float dy, float dz, bool lastEmpty, int32_t* x, int32_t* y,
                 int32_t* z, uint32_t* hit) {
    if (!x || !y || !z) return fail(kInvalidArgument, "No place was given for the voxel");
    return pick(handle, hit, [&](const Volume& volume) {
        const float start[3] = {sx, sy, sz}, direction[3] = {dx, dy, dz};
        int32_t cell[3] = {0, 0, 0};
        const bool found = pickVoxel(volume, start, direction, lastEmpty, cell);
        *x = cell[0];
        *y = cell[1];
        *z = cell[2];
        return found;
    });
}

}  // namespace

TESSAREL_EXPORT int32_t PickFirstSolidVoxel(uint32_t handle, float sx, float sy, float sz, float dx, float dy, float dz, int32_t* x,
                                            int32_t* y, int32_t* z, uint32_t* hit) {
    return pickCell(handle, sx, sy, sz, dx, dy, dz, false, x, y, z, hit);
}

TESSAREL_EXPORT int32_t PickLastEmptyVoxel(uint32_t handle, float sx, float sy, float sz, float dx, float dy, float dz, int32_t* x,
                                           int32_t* y, int32_t* z, uint32_t* hit) {
    return pickCell(handle, sx, sy, sz, dx, dy, dz, true, x, y, z, hit);
}

TESSAREL_EXPORT int32_t PickTerrainSurface(uint32_t handle, float sx, float sy, float sz, float dx, float dy, float dz, float* x,
                                           float* y, float* z, uint32_t* hit) {
    if (!x || !y || !z) return fail(kInvalidArgument, "No place was given for the surface point");
    return pick(handle, hit, [&](const Volume& volume) {
        const float start[3] = {sx, sy, sz}, direction[3] = {dx, dy, dz};
        float point[3] = {0, 0, 0};
        const bool found = pickSurface(volume, start, direction, point);
        *x = point[0];
        *y = point[1];
        *z = point[2];
        return found;
    });
}

TESSAREL_EXPORT int32_t PickTerrainVoxel(uint32_t handle, float px, float py, float pz, float* x, float* y, float* z, uint32_t* hit) {
    if (!x || !y || !z) return fail(kInvalidArgument, "No place was given for the point");
    return pick(handle, hit, [&](const Volume& volume) {
        const float position[3] = {px, py, pz};
        float point[3] = {0, 0, 0};
        const bool found = pickPoint(volume, position, point);
        *x = point[0];
        *y = point[1];
        *z = point[2];
        return found;
    });
}

TESSAREL_EXPORT int32_t SculptTerrainVolume(uint32_t handle, float cx, float cy, float cz, float inner, float outer, float amount,
                                            uint32_t shape) {
    const float centre[3] = {cx, cy, cz};
    return brush(handle, inner, outer, shape, 0, [&](Volume& v) { sculpt(v, centre, inner, outer, amount, int(shape)); });
}

TESSAREL_EXPORT int32_t AddOrSubtractTerrainVolume(uint32_t handle, float cx, float cy, float cz, float inner, float outer, float amount,
                                                   uint32_t shape, uint32_t material) {
    const float centre[3] = {cx, cy, cz};
    return brush(handle, inner, outer, shape, material, [&](Volume& v) { addOrSubtract(v, centre, inner, outer, amount, int(shape), material); });
}

TESSAREL_EXPORT int32_t GrowOrErodeTerrainVolume(uint32_t handle, float cx, float cy, float cz, float inner, float outer, float amount,
                                                 uint32_t shape, uint32_t material) {
    const float centre[3] = {cx, cy, cz};
    return brush(handle, inner, outer, shape, material, [&](Volume& v) { growOrErode(v, centre, inner, outer, amount, int(shape), material); });
}

TESSAREL_EXPORT int32_t BlurTerrainVolume(uint32_t handle, float cx, float cy, float cz, float inner, float outer, float amount) {
    const float centre[3] = {cx, cy, cz};
    return brush(handle, inner, outer, 0, 0, [&](Volume& v) { blur(v, centre, inner, outer, amount); });
}

TESSAREL_EXPORT int32_t BlurTerrainVolumeRegion(uint32_t handle, int32_t lx, int32_t ly, int32_t lz, int32_t ux, int32_t uy, int32_t uz) {
    Volume* volume;
    if (const int32_t code = lookUpTerrain(handle, volume)) return code;
    const int32_t lower[3] = {lx, ly, lz}, upper[3] = {ux, uy, uz};
    blurRegion(*volume, lower, upper);
    return kSuccess;
}

TESSAREL_EXPORT int32_t PaintTerrainVolume(uint32_t handle, float cx, float cy, float cz, float inner, float outer, float amount,
                                           uint32_t shape, uint32_t material) {
    const float centre[3] = {cx, cy, cz};
    return brush(handle, inner, outer, shape, material, [&](Volume& v) { paint(v, centre, inner, outer, amount, int(shape), material); });
}

TESSAREL_EXPORT int32_t BulldozeTerrainVolume(uint32_t handle, float cx, float cy, float cz, float inner, float outer, float amount,
                                              uint32_t shape, uint32_t material) {
    const float centre[3] = {cx, cy, cz};
    return brush(handle, inner, outer, shape, material, [&](Volume& v) { bulldoze(v, centre, inner, outer, amount, int(shape), material); });
}

TESSAREL_EXPORT int32_t GenerateFloor(uint32_t handle, int32_t lowerHeight, uint32_t lowerMaterial, int32_t upperHeight,
                                      uint32_t upperMaterial) {
    Volume* volume;
    if (const int32_t code = lookUpTerrain(handle, volume)) return code;
    if (lowerMaterial > 7 || upperMaterial > 7) return fail(kInvalidArgument, "Material indices are from 0 to 7");
    generateFloor(*volume, lowerHeight, lowerMaterial, upperHeight, upperMaterial);
    return kSuccess;
}

TESSAREL_EXPORT int32_t GenerateWater(uint32_t handle, int32_t level) {
    Volume* volume;
    if (const int32_t code = lookUp(handle, volume)) return code;
    if (volume->kind != Kind::Water) return fail(kWrongVolumeKind, "The volume " + std::to_string(handle) + " is not a water volume");
    generateWater(*volume, level);
    return kSuccess;
}
