// Volume storage, the octree, change stamps, override chunks and diagnostics.
#include <algorithm>
#include <cstdio>
#include <cstdlib>
#include <cstring>

#include "voxel.h"

namespace tessarel {

namespace {

uint32_t g_clock = 1;
std::string g_lastError;
std::string g_logPath;
std::unordered_map<uint32_t, std::unique_ptr<Volume>> g_volumes;
std::vector<std::unique_ptr<Node>> g_nodes;  // index = handle - 1; freed nodes stay null
uint32_t g_nextVolume = 1;

void stampUp(Node* node, uint32_t stamp) {
    for (; node != nullptr; node = node->parent) node->subtreeLastChanged = stamp;
}

Node* newNode(Volume& volume, Node* parent, const int32_t lower[3], uint8_t height) {
    g_nodes.push_back(std::make_unique<Node>());
    Node* node = g_nodes.back().get();
    node->handle = uint32_t(g_nodes.size());
    node->volume = &volume;
    node->parent = parent;
    std::copy(lower, lower + 3, node->lower);
    node->height = height;
    node->side = int32_t(volume.baseNodeSize) << height;
    volume.nodes.push_back(node);
    return node;
}

void split(Volume& volume, Node& node) {
    if (node.height == 0) return;
    const int32_t half = node.side / 2;
    for (int i = 0; i < 8; i++) {
        // Child order 000 … 111 is x, y, z from the most significant digit.
        const int32_t lower[3] = {node.lower[0] + ((i >> 2) & 1) * half, node.lower[1] + ((i >> 1) & 1) * half,
                                  node.lower[2] + (i & 1) * half};
        const int32_t upper[3] = {lower[0] + half - 1, lower[1] + half - 1, lower[2] + half - 1};
        bool inside = true;
        for (int a = 0; a < 3; a++)
            if (upper[a] < volume.region.lower[a] || lower[a] > volume.region.upper[a]) inside = false;
        if (!inside) continue;
        Node* child = newNode(volume, &node, lower, uint8_t(node.height - 1));
        node.child[i] = child->handle;
        split(volume, *child);
    }
}

}  // namespace

const char* codeName(int32_t code) {
    switch (code) {
        case kSuccess: return "Success";
        case kInvalidArgument: return "InvalidArgument";
        case kUnknownVolume: return "UnknownVolume";
        case kUnknownNode: return "UnknownNode";
        case kWrongVolumeKind: return "WrongVolumeKind";
        case kRegionTooLarge: return "RegionTooLarge";
        case kDatabaseError: return "DatabaseError";
        case kNotSupported: return "NotSupported";
        case kOutOfMemory: return "OutOfMemory";
        default: return nullptr;
    }
}

const char* logPath() {
    if (g_logPath.empty()) {
        const char* folder = std::getenv("TMPDIR");
        g_logPath = std::string(folder != nullptr && *folder != '\0' ? folder : "/tmp") + "/TessarelC.log";
    }
    return g_logPath.c_str();
}

void logLine(const std::string& line) {
    if (FILE* file = std::fopen(logPath(), "a")) {
        std::fprintf(file, "%s\n", line.c_str());
        std::fclose(file);
    }
}

int32_t fail(int32_t code, const std::string& message) {
    g_lastError = message;
    logLine(std::string(codeName(code)) + ": " + message);
    return code;
}

const std::string& lastError() { return g_lastError; }

uint32_t tick() { return ++g_clock; }
uint32_t now() { return g_clock; }

int Volume::density(int32_t x, int32_t y, int32_t z) const {
    if (!region.contains(x, y, z)) return 0;
    const uint8_t* voxel = at(x, y, z);
    switch (kind) {
        case Kind::Terrain: {
            int sum = 0;
            for (int i = 0; i < 8; i++) sum += voxel[i];
            return std::min(sum, 255);
        }
        case Kind::Water: return voxel[0];
        case Kind::ColoredCubes: {
            uint32_t color;
            std::memcpy(&color, voxel, 4);
            return (color & 0xF000u) != 0 ? 255 : 0;  // solid when alpha is not zero
        }
    }
    return 0;
}

int64_t Volume::chunkOf(int32_t x, int32_t y, int32_t z) const {
    const int64_t cx = (int64_t(x) - region.lower[0]) / baseNodeSize;
    const int64_t cy = (int64_t(y) - region.lower[1]) / baseNodeSize;
    const int64_t cz = (int64_t(z) - region.lower[2]) / baseNodeSize;
    return (cz * 4096 + cy) * 4096 + cx;
}

void Volume::write(int32_t x, int32_t y, int32_t z, const uint8_t* value, bool mark) {
    uint8_t* voxel = voxels + indexOf(x, y, z) * stride();
    if (std::memcmp(voxel, value, stride()) == 0) return;
    const int64_t chunk = chunkOf(x, y, z);
    if (overrides.find(chunk) == overrides.end()) {
        // Keep the whole chunk as it was: the x rows of every y and z in it.
        const int32_t size = int32_t(baseNodeSize);
        const int32_t cx = region.lower[0] + int32_t(((int64_t(x) - region.lower[0]) / size) * size);
        const int32_t cy = region.lower[1] + int32_t(((int64_t(y) - region.lower[1]) / size) * size);
        const int32_t cz = region.lower[2] + int32_t(((int64_t(z) - region.lower[2]) / size) * size);
        std::vector<uint8_t> copy;
        for (int32_t zz = cz; zz < cz + size && zz <= region.upper[2]; zz++)
            for (int32_t yy = cy; yy < cy + size && yy <= region.upper[1]; yy++) {
                const int32_t last = std::min(cx + size - 1, region.upper[0]);
                const uint8_t* row = at(cx, yy, zz);
                copy.insert(copy.end(), row, row + (int64_t(last) - cx + 1) * stride());
            }
        overrides.emplace(chunk, std::move(copy));
    }
    std::memcpy(voxel, value, stride());
    if (!mark) return;
    const int32_t at[3] = {x, y, z};
    markChanged(at, at);
}

void Volume::markChanged(const int32_t lo[3], const int32_t hi[3]) {
    const uint32_t stamp = tick();
    for (Node* node : nodes) {
        // A node's mesh samples one step past its upper faces, and its normals
        // one voxel further on each side.
        const int32_t step = node->side / int32_t(baseNodeSize);
        const int32_t from[3] = {lo[0] - step - 2, lo[1] - step - 2, lo[2] - step - 2};
        const int32_t to[3] = {hi[0] + 2, hi[1] + 2, hi[2] + 2};
        if (!node->overlaps(from, to)) continue;
        node->meshStale = true;
        stampUp(node, stamp);
    }
}

Volume* findVolume(uint32_t handle) {
    auto found = g_volumes.find(handle);
    return found == g_volumes.end() ? nullptr : found->second.get();
}

Node* findNode(uint32_t handle) {
    if (handle == 0 || handle > g_nodes.size()) return nullptr;
    return g_nodes[handle - 1].get();
}

void buildOctree(Volume& volume) {
    int64_t extent = 1;
    for (int a = 0; a < 3; a++) extent = std::max(extent, volume.region.extent(a));
    uint8_t height = 0;
    while ((int64_t(volume.baseNodeSize) << height) < extent) height++;
    volume.root = newNode(volume, nullptr, volume.region.lower, height);
    split(volume, *volume.root);
    const uint32_t stamp = tick();
    for (Node* node : volume.nodes) {
        node->structureLastChanged = node->propertiesLastChanged = node->subtreeLastChanged = stamp;
    }
}

Volume* addVolume(std::unique_ptr<Volume> volume) {
    volume->handle = g_nextVolume++;
    Volume* added = volume.get();
    g_volumes.emplace(added->handle, std::move(volume));
    buildOctree(*added);
    return added;
}

void removeVolume(uint32_t handle) {
    Volume* volume = findVolume(handle);
    if (volume == nullptr) return;
    for (Node* node : volume->nodes) g_nodes[node->handle - 1].reset();
    g_volumes.erase(handle);
}

}  // namespace tessarel
