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

// The quads of the three grid edges that start at a cell's lower corner. An
// edge belongs to this node when it starts inside it along its own axis and
// its four cells are ours: this cell is the last of them to get its vertex.
void quadsAt(Node& node, int i, int j, int k, int n, unsigned mask, int cells, const std::vector<int32_t>& vertexOf) {
    const int p[3] = {i, j, k};
    static const int kAround[4][2] = {{1, 0}, {1, 1}, {0, 1}, {0, 0}};
    for (int axis = 0; axis < 3; axis++) {
        const int b = (axis + 1) % 3, c = (axis + 2) % 3;
        if (p[axis] >= n || p[b] < 1 || p[c] < 1) continue;
        const bool startInside = (mask & 1u) != 0;
        if (startInside == ((mask >> (1 << axis)) & 1u)) continue;
        uint32_t corner[4];
        bool complete = true;
        for (int v = 0; v < 4; v++) {
            int cell[3] = {p[0], p[1], p[2]};
            cell[b] -= 1 - kAround[v][0];
            cell[c] -= 1 - kAround[v][1];
            const int32_t index = vertexOf[(size_t(cell[2]) * cells + cell[1]) * cells + cell[0]];
            if (index < 0) complete = false;
            corner[v] = uint32_t(index);
        }
        if (complete) quad(node, corner, !startInside);
    }
}

// The node's density field, one step apart, less the iso level, read straight
// from the voxels; samples past the region's upper faces are empty. A node
// never starts below the region, so only the upper faces need a check.
// Each row's state has bit 0 set when some sample is inside, bit 1 when some is outside.
void sampleField(const Node& node, int samples, int step, std::vector<float>& field, std::vector<uint8_t>& rowState) {
    const Volume& volume = *node.volume;
    // The samples of a row that lie inside the region on x: 0 … lastInside.
    const int lastInside = std::min(samples - 1, int((int64_t(volume.region.upper[0]) - node.lower[0]) / step));
    const uint32_t stride = volume.stride() * uint32_t(step);
    float* out = field.data();
    uint8_t* state = rowState.data();
    for (int k = 0; k < samples; k++)
        for (int j = 0; j < samples; j++, out += samples, state++) {
            const int32_t y = node.lower[1] + j * step, z = node.lower[2] + k * step;
            std::fill(out, out + samples, -kIso);
            *state = 2;
            if (y > volume.region.upper[1] || z > volume.region.upper[2]) continue;
            const uint8_t* voxel = volume.at(node.lower[0], y, z);
            for (int i = 0; i <= lastInside; i++, voxel += stride) {
                int density = voxel[0];
                if (volume.kind == Kind::Terrain) {
                    for (int m = 1; m < 8; m++) density += voxel[m];
                    density = std::min(density, 255);
                }
                out[i] = float(density) - kIso;
            }
            uint8_t seen = lastInside < samples - 1 ? 2 : 0;
            for (int i = 0; i <= lastInside; i++) seen |= out[i] > 0 ? 1 : 2;
            *state = seen;
        }
}

void meshSurface(Node& node) {
    const Volume& volume = *node.volume;
    const int n = int(volume.baseNodeSize);
    const int step = node.side / n;
    const int samples = n + 2;  // cells 0…n share one layer with the next node
    const int cells = n + 1;
    thread_local std::vector<float> field;
    thread_local std::vector<uint8_t> rowState;
    field.resize(size_t(samples) * samples * samples);
    rowState.resize(size_t(samples) * samples);
    sampleField(node, samples, step, field, rowState);

    thread_local std::vector<int32_t> vertexOf;
    vertexOf.assign(size_t(cells) * cells * cells, -1);
    const auto cellIndex = [&](int i, int j, int k) { return (size_t(k) * cells + j) * cells + i; };
    int vertexCount = 0;
    const size_t rowLength = size_t(samples), layer = rowLength * rowLength;
    const size_t cornerOffset[8] = {0, 1, rowLength, rowLength + 1, layer, layer + 1, layer + rowLength, layer + rowLength + 1};
    for (int k = 0; k < cells; k++)
        for (int j = 0; j < cells; j++) {
            // Four rows that are all inside or all outside hold no surface.
            const uint8_t* state = &rowState[size_t(k) * samples + j];
            if ((state[0] | state[1] | state[samples] | state[samples + 1]) != 3) continue;
            for (int i = 0; i < cells; i++) {
                const float* at = &field[(size_t(k) * samples + j) * samples + i];
                unsigned mask = 0;
                for (int c = 0; c < 8; c++) mask |= unsigned(at[cornerOffset[c]] > 0) << c;
                if (mask == 0 || mask == 255) continue;
                float corner[8];
                int densest = 0;
                for (int c = 0; c < 8; c++) {
                    corner[c] = at[cornerOffset[c]];
                    if (corner[c] > corner[densest]) densest = c;
                }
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
                // Density grows inwards, so the outward normal is its negated
                // gradient, taken across the cell's corners.
                float normal[3] = {0, 0, 0};
                for (int c = 0; c < 8; c++)
                    for (int a = 0; a < 3; a++) normal[a] += ((c >> a) & 1) ? -corner[c] : corner[c];
                const int32_t src[3] = {node.lower[0] + (i + (densest & 1)) * step, node.lower[1] + (j + ((densest >> 1) & 1)) * step,
                                        node.lower[2] + (k + ((densest >> 2) & 1)) * step};
                const uint8_t* weights = volume.region.contains(src[0], src[1], src[2]) ? volume.at(src[0], src[1], src[2]) : nullptr;
                if (volume.kind == Kind::Terrain) {
                    TerrainVertex vertex{fixed(local[0]), fixed(local[1]), fixed(local[2]), packNormal(normal[0], normal[1], normal[2]), {}};
                    if (weights != nullptr) std::memcpy(vertex.m, weights, 8);
                    append(node, vertex);
                } else {
                    WaterVertex vertex{fixed(local[0]), fixed(local[1]), fixed(local[2]), packNormal(normal[0], normal[1], normal[2]),
                                       uint8_t(weights != nullptr ? weights[0] : 0), 0};
                    append(node, vertex);
                }
                vertexOf[cellIndex(i, j, k)] = vertexCount++;
                quadsAt(node, i, j, k, n, mask, cells, vertexOf);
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
