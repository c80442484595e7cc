// Level-of-detail choice and meshing: a surface-nets isosurface at density
// 127.5 for terrain and water, one quad per visible face for coloured cubes.
// A node at height h is meshed from every (1 << h)-th voxel, so every node has
// the same number of cells whatever its size.
#include <algorithm>
#include <cmath>
#include <cstring>

#include "voxel.h"

namespace tessarel {

namespace {

// Meshes rebuilt by one UpdateVolume call; the rest wait for the next call,
// which is why the call reports whether the volume is up to date.
constexpr int kMeshesPerUpdate = 64;
// Heights above this cannot be shown: vertex positions are 16-bit in 1/256 voxel.
constexpr int kHighestShownHeight = 2;
constexpr float kIso = 127.5f;

void stampUp(Node* node, uint32_t stamp) {
    for (; node != nullptr; node = node->parent) node->subtreeLastChanged = stamp;
}

bool hasChildren(const Node& node) {
    for (uint32_t child : node.child)
        if (child != kNoChild) return true;
    return false;
}

void choose(Node& node, bool shownAbove, const float eye[3], float threshold, int minLod, int maxLod) {
    float distanceSquared = 0;
    for (int a = 0; a < 3; a++) {
        const float centre = node.lower[a] + node.side * 0.5f;
        distanceSquared += (eye[a] - centre) * (eye[a] - centre);
    }
    const float reach = threshold * float(node.side) * 2.0f;
    const bool refine = hasChildren(node) && node.height > minLod &&
                        (node.height > std::min(maxLod, kHighestShownHeight) || distanceSquared < reach * reach);
    const bool renders = !shownAbove && !refine;
    if (renders != node.renders) {
        node.renders = renders;
        node.propertiesLastChanged = tick();
        stampUp(&node, node.propertiesLastChanged);
    }
    for (uint32_t child : node.child)
        if (Node* next = child == kNoChild ? nullptr : findNode(child)) choose(*next, shownAbove || renders, eye, threshold, minLod, maxLod);
}

#pragma pack(push, 1)
struct TerrainVertex {
    uint16_t x, y, z, normal;
    uint8_t m[8];
};
struct WaterVertex {
    uint16_t x, y, z, normal;
    uint8_t m0, reserved;
};
struct CubeVertex {
    uint8_t x, y, z, normal;
    uint32_t color;
};
#pragma pack(pop)
static_assert(sizeof(TerrainVertex) == 16 && sizeof(WaterVertex) == 10 && sizeof(CubeVertex) == 8, "vertex layouts");

// Octahedral packing: high byte u, low byte v, each mapping -1…1 to 0…255.
uint16_t packNormal(float x, float y, float z) {
    float length = std::fabs(x) + std::fabs(y) + std::fabs(z);
    if (length == 0) return packNormal(0, 1, 0);
    x /= length;
    y /= length;
    z /= length;
    float u = x, v = y;
    if (z < 0) {
        u = (1 - std::fabs(y)) * (x < 0 ? -1.0f : 1.0f);
        v = (1 - std::fabs(x)) * (y < 0 ? -1.0f : 1.0f);
    }
    const auto byteOf = [](float value) { return uint16_t(std::lround(std::clamp((value + 1) * 127.5f, 0.0f, 255.0f))); };
    return uint16_t(byteOf(u) << 8 | byteOf(v));
}

uint16_t fixed(float voxels) { return uint16_t(std::lround(std::clamp(voxels * 256.0f, 0.0f, 65535.0f))); }

template <typename Vertex>
void append(Node& node, const Vertex& vertex) {
    const auto* bytes = reinterpret_cast<const uint8_t*>(&vertex);
    node.vertices.insert(node.vertices.end(), bytes, bytes + sizeof(Vertex));
}

void quad(Node& node, const uint32_t corner[4], bool flip) {
    // Clockwise seen from outside: 0, 1, 2 and 0, 2, 3.
    static const int kOrder[2][6] = {{0, 1, 2, 0, 2, 3}, {0, 2, 1, 0, 3, 2}};
    for (int i : kOrder[flip ? 1 : 0]) node.indices.push_back(uint16_t(corner[i]));
}

void meshSurface(Node& node) {
    const Volume& volume = *node.volume;
    const int n = int(volume.baseNodeSize);
    const int step = node.side / n;
    const int samples = n + 2;  // cells 0…n share one layer with the next node
    const int cells = n + 1;
    std::vector<float> field(size_t(samples) * samples * samples);
    const auto sample = [&](int i, int j, int k) -> float& { return field[(size_t(k) * samples + j) * samples + i]; };
    for (int k = 0; k < samples; k++)
        for (int j = 0; j < samples; j++)
            for (int i = 0; i < samples; i++)
                sample(i, j, k) = float(volume.density(node.lower[0] + i * step, node.lower[1] + j * step, node.lower[2] + k * step)) - kIso;

    std::vector<int32_t> vertexOf(size_t(cells) * cells * cells, -1);
    const auto cellIndex = [&](int i, int j, int k) { return (size_t(k) * cells + j) * cells + i; };
    int vertexCount = 0;
    for (int k = 0; k < cells; k++)
        for (int j = 0; j < cells; j++)
            for (int i = 0; i < cells; i++) {
                float corner[8];
                int inside = 0, densest = 0;
                for (int c = 0; c < 8; c++) {
                    corner[c] = sample(i + (c & 1), j + ((c >> 1) & 1), k + ((c >> 2) & 1));
                    inside += corner[c] > 0;
                    if (corner[c] > corner[densest]) densest = c;
                }
                if (inside == 0 || inside == 8) continue;
                if (vertexCount == 65535) continue;  // 16-bit indices: the rest of this node stays open
                float sum[3] = {0, 0, 0};
                int crossings = 0;
                for (int c = 0; c < 8; c++)
                    for (int axis = 0; axis < 3; axis++) {
                        const int other = c | (1 << axis);
                        if (other == c || (corner[c] > 0) == (corner[other] > 0)) continue;
                        const float t = corner[c] / (corner[c] - corner[other]);
                        const float at[3] = {float(c & 1), float((c >> 1) & 1), float((c >> 2) & 1)};
                        for (int a = 0; a < 3; a++) sum[a] += at[a] + (a == axis ? t : 0.0f);
                        crossings++;
                    }
                const float local[3] = {(i + sum[0] / crossings) * step, (j + sum[1] / crossings) * step,
                                        (k + sum[2] / crossings) * step};
                const int32_t wx = node.lower[0] + int32_t(std::lround(local[0]));
                const int32_t wy = node.lower[1] + int32_t(std::lround(local[1]));
                const int32_t wz = node.lower[2] + int32_t(std::lround(local[2]));
                // Density grows inwards, so the outward normal is its negated gradient.
                const float nx = float(volume.density(wx - 1, wy, wz) - volume.density(wx + 1, wy, wz));
                const float ny = float(volume.density(wx, wy - 1, wz) - volume.density(wx, wy + 1, wz));
                const float nz = float(volume.density(wx, wy, wz - 1) - volume.density(wx, wy, wz + 1));
                const int32_t src[3] = {node.lower[0] + (i + (densest & 1)) * step, node.lower[1] + (j + ((densest >> 1) & 1)) * step,
                                        node.lower[2] + (k + ((densest >> 2) & 1)) * step};
                const uint8_t* weights = volume.region.contains(src[0], src[1], src[2]) ? volume.at(src[0], src[1], src[2]) : nullptr;
                if (volume.kind == Kind::Terrain) {
                    TerrainVertex vertex{fixed(local[0]), fixed(local[1]), fixed(local[2]), packNormal(nx, ny, nz), {}};
                    if (weights != nullptr) std::memcpy(vertex.m, weights, 8);
                    append(node, vertex);
                } else {
                    WaterVertex vertex{fixed(local[0]), fixed(local[1]), fixed(local[2]), packNormal(nx, ny, nz),
                                       uint8_t(weights != nullptr ? weights[0] : 0), 0};
                    append(node, vertex);
                }
                vertexOf[cellIndex(i, j, k)] = vertexCount++;
            }

    // One quad per grid edge that crosses the surface: along its axis the edge
    // starts inside this node, across it the four cells around it are ours.
    for (int axis = 0; axis < 3; axis++) {
        const int b = (axis + 1) % 3, c = (axis + 2) % 3;
        int p[3];
        for (p[2] = 0; p[2] <= n; p[2]++)
            for (p[1] = 0; p[1] <= n; p[1]++)
                for (p[0] = 0; p[0] <= n; p[0]++) {
                    if (p[axis] >= n || p[b] < 1 || p[c] < 1) continue;
                    int q[3] = {p[0], p[1], p[2]};
                    q[axis]++;
                    const bool startInside = sample(p[0], p[1], p[2]) > 0;
                    if (startInside == (sample(q[0], q[1], q[2]) > 0)) continue;
                    uint32_t corner[4];
                    bool complete = true;
                    static const int kAround[4][2] = {{1, 0}, {1, 1}, {0, 1}, {0, 0}};
                    for (int v = 0; v < 4; v++) {
                        int cell[3] = {p[0], p[1], p[2]};
                        cell[b] -= 1 - kAround[v][0];
                        cell[c] -= 1 - kAround[v][1];
                        const int32_t index = vertexOf[cellIndex(cell[0], cell[1], cell[2])];
                        if (index < 0) complete = false;
                        corner[v] = uint32_t(index);
                    }
                    if (complete) quad(node, corner, !startInside);
                }
    }
}

void meshCubes(Node& node) {
    const Volume& volume = *node.volume;
    const int n = int(volume.baseNodeSize);
    const int step = node.side / n;
    const auto solid = [&](int i, int j, int k) {
        return volume.density(node.lower[0] + i * step, node.lower[1] + j * step, node.lower[2] + k * step) > 0;
    };
    size_t vertexCount = 0;
    for (int k = 0; k < n; k++)
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++) {
                const int32_t at[3] = {node.lower[0] + i * step, node.lower[1] + j * step, node.lower[2] + k * step};
                if (!volume.region.contains(at[0], at[1], at[2]) || !solid(i, j, k)) continue;
                uint32_t color;
                std::memcpy(&color, volume.at(at[0], at[1], at[2]), 4);
                const int cell[3] = {i, j, k};
                for (int face = 0; face < 6; face++) {
                    const int axis = face / 2, sign = face % 2 == 0 ? 1 : -1;
                    int next[3] = {i, j, k};
                    next[axis] += sign;
                    if (solid(next[0], next[1], next[2])) continue;
                    if (vertexCount + 4 > 65535) return;  // 16-bit indices: the rest of this node stays open
                    const int b = (axis + 1) % 3, c = (axis + 2) % 3;
                    static const int kAround[4][2] = {{1, 0}, {1, 1}, {0, 1}, {0, 0}};
                    uint32_t corner[4];
                    for (int v = 0; v < 4; v++) {
                        int byte[3];
                        byte[axis] = (cell[axis] + (sign > 0 ? 1 : 0)) * step;
                        byte[b] = (cell[b] + kAround[v][0]) * step;
                        byte[c] = (cell[c] + kAround[v][1]) * step;
                        append(node, CubeVertex{uint8_t(byte[0]), uint8_t(byte[1]), uint8_t(byte[2]), uint8_t(face), color});
                        corner[v] = uint32_t(vertexCount++);
                    }
                    quad(node, corner, sign < 0);
                }
            }
}

}  // namespace

void meshNode(Node& node) {
    node.vertices.clear();
    node.indices.clear();
    if (node.volume->kind == Kind::ColoredCubes)
        meshCubes(node);
    else
        meshSurface(node);
    node.meshStale = false;
    node.meshLastChanged = tick();
    stampUp(&node, node.meshLastChanged);
}

bool updateVolume(Volume& volume, const float eye[3], float threshold) {
    choose(*volume.root, false, eye, threshold, volume.minLod, volume.maxLod);
    int budget = kMeshesPerUpdate;
    bool upToDate = true;
    for (Node* node : volume.nodes) {
        if (!node->renders || !node->meshStale) continue;
        if (budget == 0) {
            upToDate = false;
            break;
        }
        meshNode(*node);
        budget--;
    }
    return upToDate;
}

}  // namespace tessarel
