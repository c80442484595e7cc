// Inner types of the stand-in voxel library. Everything runs on the caller's
// thread; the caller never enters the library from two threads at once, so
// nothing here takes a lock.
#pragma once

#include <cstdint>
#include <memory>
#include <string>
#include <unordered_map>
#include <vector>

#define TESSAREL_EXPORT extern "C" __attribute__((visibility("default")))

namespace tessarel {

// Result codes. 0 is success; the names are what GetErrorCodeAsString answers.
enum Code : int32_t {
    kSuccess = 0,
    kInvalidArgument = 1,
    kUnknownVolume = 2,
    kUnknownNode = 3,
    kWrongVolumeKind = 4,
    kRegionTooLarge = 5,
    kDatabaseError = 6,
    kNotSupported = 7,
    kOutOfMemory = 8,
};

const char* codeName(int32_t code);

// Remembers the text of the failure and returns its code, so entries end with
// `return fail(kX, "...")`.
int32_t fail(int32_t code, const std::string& message);
const std::string& lastError();
void logLine(const std::string& line);
const char* logPath();

enum class Kind : uint32_t { Terrain = 1, Water = 2, ColoredCubes = 3 };

inline uint32_t voxelSize(Kind kind) { return kind == Kind::Terrain ? 8u : kind == Kind::Water ? 1u : 4u; }

// The library clock: every change takes the next value.
uint32_t tick();
uint32_t now();

struct Box {
    int32_t lower[3];
    int32_t upper[3];  // inclusive
    int64_t extent(int axis) const { return int64_t(upper[axis]) - lower[axis] + 1; }
    bool contains(int32_t x, int32_t y, int32_t z) const {
        return x >= lower[0] && x <= upper[0] && y >= lower[1] && y <= upper[1] && z >= lower[2] && z <= upper[2];
    }
};

// Largest extent on any axis and largest voxel count a volume may have.
constexpr int64_t kMaxExtent = 4096;
constexpr int64_t kMaxVoxels = int64_t(1) << 30;

constexpr uint32_t kNoChild = 0xFFFFFFFFu;

// The 64-byte node record the client reads.
#pragma pack(push, 1)
struct NodeRecord {
    int32_t posX, posY, posZ;
    uint32_t structureLastChanged, propertiesLastChanged, meshLastChanged, nodeOrChildrenLastChanged;
    uint32_t child[8];
    uint8_t hasMesh, renderThisNode, height, reserved;
};
#pragma pack(pop)
static_assert(sizeof(NodeRecord) == 64, "node record layout");

struct Volume;

struct Node {
    uint32_t handle = 0;
    Volume* volume = nullptr;
    Node* parent = nullptr;
    int32_t lower[3] = {0, 0, 0};
    int32_t side = 0;  // in voxels: base node size << height
    uint8_t height = 0;
    uint32_t child[8] = {kNoChild, kNoChild, kNoChild, kNoChild, kNoChild, kNoChild, kNoChild, kNoChild};
    bool renders = false;
    bool meshStale = true;
    uint32_t structureLastChanged = 0, propertiesLastChanged = 0, meshLastChanged = 0, subtreeLastChanged = 0;
    std::vector<uint8_t> vertices;  // packed records of the volume's vertex kind
    std::vector<uint16_t> indices;
    bool overlaps(const int32_t lo[3], const int32_t hi[3]) const {
        for (int a = 0; a < 3; a++)
            if (hi[a] < lower[a] || lo[a] > lower[a] + side - 1) return false;
        return true;
    }
};

struct Volume {
    uint32_t handle = 0;
    Kind kind = Kind::Terrain;
    Box region{};
    uint32_t baseNodeSize = 32;
    bool writable = true;
    std::string databasePath;  // empty or ":memory:" for no file
    uint8_t* voxels = nullptr;  // caller memory or owned
    std::vector<uint8_t> owned;
    // Chunks changed since the volume was opened (or last accepted): their
    // contents as they were, so discarding can put them back.
    std::unordered_map<int64_t, std::vector<uint8_t>> overrides;
    std::vector<Node*> nodes;  // all nodes, root first
    Node* root = nullptr;
    int32_t minLod = 0, maxLod = 2;

    uint32_t stride() const { return voxelSize(kind); }
    int64_t indexOf(int32_t x, int32_t y, int32_t z) const {
        return ((int64_t(z) - region.lower[2]) * region.extent(1) + (int64_t(y) - region.lower[1])) * region.extent(0) +
               (int64_t(x) - region.lower[0]);
    }
    const uint8_t* at(int32_t x, int32_t y, int32_t z) const { return voxels + indexOf(x, y, z) * stride(); }
    // 0 to 255: how solid (or how much water) a voxel is; outside the region 0.
    int density(int32_t x, int32_t y, int32_t z) const;
    // Writes one voxel, keeping the chunk's old contents for a discard and
    // marking the meshes that see it stale.
    // Brushes write many voxels with mark false and mark their box once.
    void write(int32_t x, int32_t y, int32_t z, const uint8_t* value, bool mark = true);
    void markChanged(const int32_t lo[3], const int32_t hi[3]);
    int64_t chunkOf(int32_t x, int32_t y, int32_t z) const;
};

// Volume and node tables.
Volume* findVolume(uint32_t handle);
Node* findNode(uint32_t handle);
// Builds a volume's octree; the voxels must be in place.
void buildOctree(Volume& volume);
Volume* addVolume(std::unique_ptr<Volume> volume);
void removeVolume(uint32_t handle);

// Level of detail and meshing: true when every shown node's mesh is current.
bool updateVolume(Volume& volume, const float eye[3], float threshold);
void meshNode(Node& node);

// Brushes and generation on terrain volumes; picking on any volume.
void sculpt(Volume& volume, const float centre[3], float inner, float outer, float amount, int shape);
void addOrSubtract(Volume& volume, const float centre[3], float inner, float outer, float amount, int shape, uint32_t material);
void growOrErode(Volume& volume, const float centre[3], float inner, float outer, float amount, int shape, uint32_t material);
void blur(Volume& volume, const float centre[3], float inner, float outer, float amount);
void blurRegion(Volume& volume, const int32_t lower[3], const int32_t upper[3]);
void paint(Volume& volume, const float centre[3], float inner, float outer, float amount, int shape, uint32_t material);
void bulldoze(Volume& volume, const float centre[3], float inner, float outer, float amount, int shape, uint32_t material);
void generateFloor(Volume& volume, int32_t lowerHeight, uint32_t lowerMaterial, int32_t upperHeight, uint32_t upperMaterial);
void generateWater(Volume& volume, int32_t level);
bool pickVoxel(const Volume& volume, const float start[3], const float direction[3], bool lastEmpty, int32_t out[3]);
bool pickSurface(const Volume& volume, const float start[3], const float direction[3], float out[3]);
bool pickPoint(const Volume& volume, const float position[3], float out[3]);

// Database files of our own.
bool saveDatabase(const Volume& volume, std::string& error);
std::unique_ptr<Volume> loadDatabase(const std::string& path, std::string& error);

}  // namespace tessarel
