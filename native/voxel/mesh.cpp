// Level-of-detail choice and meshing: a surface-nets isosurface at density
// 127.5 for terrain and water, one quad per visible face for coloured cubes.
// A node at height h is meshed from every (1 << h)-th voxel, so every node has
// the same number of cells whatever its size.
#include <algorithm>
#include <cmath>
#include <cstring>

#if defined(__SSE2__)
#include <emmintrin.h>
#endif

#include "voxel.h"

namespace tessarel {

namespace {

// Meshes rebuilt by one UpdateVolume call; the rest wait for the next call,
// which is why the call reports whether the volume is up to date.
constexpr int kMeshesPerUpdate = 64;
// Heights above this cannot be shown: vertex positions are 16-bit in 1/256 voxel.
constexpr int kHighestShownHeight = 2;
constexpr float kIso = 127.5f;
constexpr int kInside = 128;  // the least density above kIso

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

// The nearest whole number to a value from 0 to 65535, halves rounded up (as
// lround does for values that are not negative), without a library call.
inline uint16_t roundedUp(float value) { return uint16_t(value + 0.5f); }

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
    const auto byteOf = [](float value) { return roundedUp(std::clamp((value + 1) * 127.5f, 0.0f, 255.0f)); };
    return uint16_t(byteOf(u) << 8 | byteOf(v));
}

uint16_t fixed(float voxels) { return roundedUp(std::clamp(voxels * 256.0f, 0.0f, 65535.0f)); }

template <typename Vertex>
void append(Node& node, const Vertex& vertex) {
    const auto* bytes = reinterpret_cast<const uint8_t*>(&vertex);
    node.vertices.insert(node.vertices.end(), bytes, bytes + sizeof(Vertex));
}

void quad(Node& node, const int32_t corner[4], bool flip) {
    // Clockwise seen from outside: 0, 1, 2 and 0, 2, 3.
    static const int kOrder[2][6] = {{0, 1, 2, 0, 2, 3}, {0, 2, 1, 0, 3, 2}};
    for (int i : kOrder[flip ? 1 : 0]) node.indices.push_back(uint16_t(corner[i]));
}

// Where, from a cell's entry in the grid of cell vertices, the entries of the
// four cells around each of its three lower edges lie, in quad order.
struct EdgeNeighbours {
    ptrdiff_t offset[3][4];
    explicit EdgeNeighbours(int cells) {
        const ptrdiff_t stride[3] = {1, cells, ptrdiff_t(cells) * cells};
        static const int kAround[4][2] = {{1, 0}, {1, 1}, {0, 1}, {0, 0}};
        for (int axis = 0; axis < 3; axis++) {
            const int b = (axis + 1) % 3, c = (axis + 2) % 3;
            for (int v = 0; v < 4; v++) offset[axis][v] = -(1 - kAround[v][0]) * stride[b] - (1 - kAround[v][1]) * stride[c];
        }
    }
};

// The quads of the three grid edges that start at a cell's lower corner. An
// edge belongs to this node when it starts inside it along its own axis and
// its four cells are ours: this cell is the last of them to get its vertex.
// `vertexOf` points at this cell's entry in the grid of cell vertices; the
// indices go to `out` (room for three quads), which is answered past them.
uint16_t* quadsAt(uint16_t* out, int i, int j, int k, int n, unsigned mask, const EdgeNeighbours& around, const int32_t* vertexOf) {
    // Clockwise seen from outside: 0, 1, 2 and 0, 2, 3.
    static const int kOrder[2][6] = {{0, 1, 2, 0, 2, 3}, {0, 2, 1, 0, 3, 2}};
    const int p[3] = {i, j, k};
    const bool startInside = (mask & 1u) != 0;
    for (int axis = 0; axis < 3; axis++) {
        if (startInside == ((mask >> (1 << axis)) & 1u)) continue;
        if (p[axis] >= n || p[(axis + 1) % 3] < 1 || p[(axis + 2) % 3] < 1) continue;
        const int32_t corner[4] = {vertexOf[around.offset[axis][0]], vertexOf[around.offset[axis][1]], vertexOf[around.offset[axis][2]],
                                   vertexOf[around.offset[axis][3]]};
        if ((corner[0] | corner[1] | corner[2] | corner[3]) < 0) continue;
        for (int v : kOrder[startInside ? 0 : 1]) *out++ = uint16_t(corner[v]);
    }
    return out;
}

// The density of a terrain voxel, the sum of its eight weights capped at 255:
// bytes added in pairs, then the four pair sums, all within one 64-bit word.
int terrainDensity(const uint8_t* voxel) {
    uint64_t weights;
    std::memcpy(&weights, voxel, 8);
    const uint64_t pairs = (weights & 0x00FF00FF00FF00FFull) + ((weights >> 8) & 0x00FF00FF00FF00FFull);
    return std::min(int((pairs * 0x0001000100010001ull) >> 48), 255);
}

// The densities of eight terrain voxels `stride` bytes apart, written to `out`;
// answers a bit per voxel, set where it is inside (at least kInside).
inline unsigned eightTerrainDensities(const uint8_t* voxel, uint32_t stride, uint8_t* out) {
#if defined(__SSE2__)
    // Each sum of absolute differences from zero adds the eight weights of one
    // voxel of a pair; packing narrows the eight sums to bytes, capped at 255,
    // and the bytes' top bits are the inside bits.
    const __m128i zero = _mm_setzero_si128();
    __m128i sums[4];
    for (int q = 0; q < 4; q++) {
        const __m128i low = _mm_loadl_epi64(reinterpret_cast<const __m128i*>(voxel + size_t(2 * q) * stride));
        const __m128i high = _mm_loadl_epi64(reinterpret_cast<const __m128i*>(voxel + size_t(2 * q + 1) * stride));
        sums[q] = _mm_sad_epu8(_mm_unpacklo_epi64(low, high), zero);
    }
    const __m128i words = _mm_packs_epi32(_mm_packs_epi32(sums[0], sums[1]), _mm_packs_epi32(sums[2], sums[3]));
    const __m128i bytes = _mm_packus_epi16(words, words);
    _mm_storel_epi64(reinterpret_cast<__m128i*>(out), bytes);
    return unsigned(_mm_movemask_epi8(bytes)) & 0xFFu;
#else
    unsigned bits = 0;
    for (int v = 0; v < 8; v++) {
        const int density = terrainDensity(voxel + size_t(v) * stride);
        out[v] = uint8_t(density);
        bits |= unsigned(density >= kInside) << v;
    }
    return bits;
#endif
}

// One bit per sample of a row along x, set where the sample is inside; as many
// 64-bit words as a row needs (a node of 64 cells has 66 samples a row).
struct RowBits {
    int words = 0;
    std::vector<uint64_t> bits;
    uint64_t* row(size_t index) { return &bits[index * size_t(words)]; }
};

// The node's densities, one step apart, read straight from the voxels, with a
// bit per sample above the iso level; samples past the region's upper faces
// are empty. A node never starts below the region, so only the upper faces
// need a check. Bytes keep the field small; only the cells on the surface
// turn their corners into numbers to interpolate.
void sampleField(const Node& node, int samples, int step, std::vector<uint8_t>& field, RowBits& inside) {
    const Volume& volume = *node.volume;
    // The samples of a row that lie inside the region on x: 0 … lastInside.
    const int lastInside = std::min(samples - 1, int((int64_t(volume.region.upper[0]) - node.lower[0]) / step));
    const uint32_t stride = volume.stride() * uint32_t(step);
    const bool terrain = volume.kind == Kind::Terrain;
    uint8_t* out = field.data();
    for (int k = 0; k < samples; k++)
        for (int j = 0; j < samples; j++, out += samples) {
            const int32_t y = node.lower[1] + j * step, z = node.lower[2] + k * step;
            uint64_t* bits = inside.row(size_t(k) * samples + j);
            std::fill(bits, bits + inside.words, 0);
            if (y > volume.region.upper[1] || z > volume.region.upper[2]) {
                std::fill(out, out + samples, 0);
                continue;
            }
            std::fill(out + lastInside + 1, out + samples, 0);
            const uint8_t* voxel = volume.at(node.lower[0], y, z);
            for (int w = 0; w * 64 <= lastInside; w++) {
                uint64_t word = 0;
                const int last = std::min(lastInside, w * 64 + 63);
                int i = w * 64;
                if (terrain)
                    for (; i + 7 <= last; i += 8, voxel += 8 * stride) word |= uint64_t(eightTerrainDensities(voxel, stride, out + i)) << (i & 63);
                for (; i <= last; i++, voxel += stride) {
                    const int density = terrain ? terrainDensity(voxel) : voxel[0];
                    out[i] = uint8_t(density);
                    word |= uint64_t(density >= kInside) << (i & 63);
                }
                bits[w] = word;
            }
        }
}

// The cells of one row whose eight corners are not all inside or all outside,
// one bit per cell: the corners of cell i are samples i and i + 1 of the four
// sample rows around the cell row.
void mixedCells(const uint64_t* a, const uint64_t* b, const uint64_t* c, const uint64_t* d, int words, int cells, uint64_t* mixed) {
    for (int w = 0; w < words; w++) {
        const uint64_t in = a[w] & b[w] & c[w] & d[w], any = a[w] | b[w] | c[w] | d[w];
        const bool last = w + 1 == words;
        const uint64_t inNext = last ? 0 : a[w + 1] & b[w + 1] & c[w + 1] & d[w + 1];
        const uint64_t anyNext = last ? 0 : a[w + 1] | b[w + 1] | c[w + 1] | d[w + 1];
        const uint64_t allIn = in & (in >> 1 | inNext << 63);
        const uint64_t allOut = ~any & ~(any >> 1 | anyNext << 63);
        const int first = w * 64;
        const uint64_t valid = cells - first >= 64 ? ~0ull : (uint64_t(1) << (cells - first)) - 1;
        mixed[w] = ~(allIn | allOut) & valid;
    }
}

// The twelve edges of a cell as corner pairs (the second one step up the axis).
constexpr uint8_t kEdges[12][3] = {{0, 1, 0}, {2, 3, 0}, {4, 5, 0}, {6, 7, 0}, {0, 2, 1}, {1, 3, 1},
                                   {4, 6, 1}, {5, 7, 1}, {0, 4, 2}, {1, 5, 2}, {2, 6, 2}, {3, 7, 2}};

// For each corner mask, the edges the surface crosses, looked up rather than
// tested edge by edge (whose outcome the processor cannot foresee): their
// count up to the end of each axis's edges (kEdges lists x, then y, then z),
// and the sum of their lower corners' positions, which the mask alone fixes.
struct Crossings {
    uint8_t axisEnd[256][3];
    uint8_t edge[256][12];
    float corners[256][3];
    Crossings() {
        for (unsigned mask = 0; mask < 256; mask++) {
            uint8_t count = 0;
            float sum[3] = {0, 0, 0};
            for (uint8_t e = 0; e < 12; e++) {
                const int from = kEdges[e][0];
                if (((mask >> from) & 1u) != ((mask >> kEdges[e][1]) & 1u)) {
                    edge[mask][count++] = e;
                    for (int a = 0; a < 3; a++) sum[a] += float((from >> a) & 1);
                }
                if (e % 4 == 3) axisEnd[mask][e / 4] = count;
            }
            std::copy(sum, sum + 3, corners[mask]);
        }
    }
};
const Crossings kCrossings;

// What a cell the surface passes through contributes: which corners are
// inside, the densest corner (whose weights the vertex takes), the vertex as
// the mean of the points where the surface crosses the cell's edges (0…1 in
// the cell on each axis), and the outward normal, the negated density
// gradient across the corners (density grows inwards).
struct CellSurface {
    unsigned mask;
    int densest;
    float offset[3];
    float normal[3];
};

// Corner c of the cell at `at` lies c & 1 along x, (c >> 1) & 1 along y and
// (c >> 2) & 1 along z; rows are `rowLength` samples long, layers `layer`.
CellSurface cellSurface(const uint8_t* at, size_t rowLength, size_t layer) {
    uint8_t density[8];
    std::memcpy(density, at, 2);
    std::memcpy(density + 2, at + rowLength, 2);
    std::memcpy(density + 4, at + layer, 2);
    std::memcpy(density + 6, at + layer + rowLength, 2);
    CellSurface cell{0, 0, {0, 0, 0}, {0, 0, 0}};
#if defined(__SSE2__)
    const __m128i corners = _mm_loadl_epi64(reinterpret_cast<const __m128i*>(density));
    // Inside corners have the top bit set (at least kInside, 128).
    cell.mask = unsigned(_mm_movemask_epi8(corners)) & 0xFFu;
    // The first corner of the highest density: the highest spread to every byte, then found.
    __m128i highest = _mm_max_epu8(corners, _mm_srli_epi64(corners, 32));
    highest = _mm_max_epu8(highest, _mm_srli_epi64(highest, 16));
    highest = _mm_max_epu8(highest, _mm_srli_epi64(highest, 8));
    highest = _mm_shufflelo_epi16(_mm_unpacklo_epi8(highest, highest), 0);
    cell.densest = __builtin_ctz(unsigned(_mm_movemask_epi8(_mm_cmpeq_epi8(corners, highest))) | 0x100u);
    const float crossings = float(kCrossings.axisEnd[cell.mask][2]);
    // The four edges along each axis at once: from their lower corners to their upper ones.
    const __m128i bytes = _mm_unpacklo_epi8(corners, _mm_setzero_si128());
    const __m128 iso = _mm_set1_ps(kIso);
    const __m128 low = _mm_sub_ps(_mm_cvtepi32_ps(_mm_unpacklo_epi16(bytes, _mm_setzero_si128())), iso);   // corners 0–3
    const __m128 high = _mm_sub_ps(_mm_cvtepi32_ps(_mm_unpackhi_epi16(bytes, _mm_setzero_si128())), iso);  // corners 4–7
    const __m128 from[3] = {_mm_shuffle_ps(low, high, _MM_SHUFFLE(2, 0, 2, 0)), _mm_movelh_ps(low, high), low};
    const __m128 to[3] = {_mm_shuffle_ps(low, high, _MM_SHUFFLE(3, 1, 3, 1)), _mm_movehl_ps(high, low), high};
    const __m128 zero = _mm_setzero_ps();
    const auto total = [](__m128 v) {
        const __m128 pairs = _mm_add_ps(v, _mm_movehl_ps(v, v));
        return _mm_cvtss_f32(_mm_add_ss(pairs, _mm_shuffle_ps(pairs, pairs, 1)));
    };
    for (int a = 0; a < 3; a++) {
        const __m128 difference = _mm_sub_ps(from[a], to[a]);
        const __m128 crossed = _mm_xor_ps(_mm_cmpgt_ps(from[a], zero), _mm_cmpgt_ps(to[a], zero));
        const float along = total(_mm_and_ps(_mm_div_ps(from[a], difference), crossed));
        cell.offset[a] = (kCrossings.corners[cell.mask][a] + along) / crossings;
        cell.normal[a] = total(difference);
    }
#else
    for (int c = 0; c < 8; c++) {
        cell.mask |= unsigned(density[c] >= kInside) << c;
        cell.densest = density[c] > density[cell.densest] ? c : cell.densest;
    }
    const float crossings = float(kCrossings.axisEnd[cell.mask][2]);
    float corner[8];
    for (int c = 0; c < 8; c++) corner[c] = float(density[c]) - kIso;
    for (const auto& edge : kEdges) cell.normal[edge[2]] += corner[edge[0]] - corner[edge[1]];
    const uint8_t* edges = kCrossings.edge[cell.mask];
    for (int a = 0, e = 0; a < 3; a++) {
        float along = 0;
        for (; e < kCrossings.axisEnd[cell.mask][a]; e++) {
            const float from = corner[kEdges[edges[e]][0]], to = corner[kEdges[edges[e]][1]];
            along += from / (from - to);
        }
        cell.offset[a] = (kCrossings.corners[cell.mask][a] + along) / crossings;
    }
#endif
    return cell;
}

// One vertex record of the volume's kind, written in place.
void writeVertex(const Volume& volume, uint8_t* out, const float local[3], const float normal[3], const uint8_t* weights) {
    if (volume.kind == Kind::Terrain) {
        TerrainVertex vertex{fixed(local[0]), fixed(local[1]), fixed(local[2]), packNormal(normal[0], normal[1], normal[2]), {}};
        if (weights != nullptr) std::memcpy(vertex.m, weights, 8);
        std::memcpy(out, &vertex, sizeof vertex);
    } else {
        const WaterVertex vertex{fixed(local[0]), fixed(local[1]), fixed(local[2]), packNormal(normal[0], normal[1], normal[2]),
                                 uint8_t(weights != nullptr ? weights[0] : 0), 0};
        std::memcpy(out, &vertex, sizeof vertex);
    }
}

void meshSurface(Node& node) {
    const Volume& volume = *node.volume;
    const int n = int(volume.baseNodeSize);
    const int step = node.side / n;
    const int samples = n + 2;  // cells 0…n share one layer with the next node
    const int cells = n + 1;
    thread_local std::vector<uint8_t> field;
    thread_local RowBits inside;
    thread_local std::vector<uint64_t> mixedStore;
    thread_local std::vector<int32_t> vertexStore;
    thread_local std::vector<uint16_t> indexStore;
    field.resize(size_t(samples) * samples * samples);
    inside.words = (samples + 63) / 64;
    inside.bits.resize(size_t(samples) * samples * inside.words);
    sampleField(node, samples, step, field, inside);

    // The cells the surface passes through, row by row; each gets one vertex,
    // so their count sizes the vertex buffer once.
    const int words = inside.words;
    mixedStore.resize(size_t(cells) * cells * words);
    size_t surfaceCells = 0;
    for (int k = 0; k < cells; k++)
        for (int j = 0; j < cells; j++) {
            const size_t row = size_t(k) * samples + j;
            uint64_t* mixed = &mixedStore[(size_t(k) * cells + j) * words];
            mixedCells(inside.row(row), inside.row(row + 1), inside.row(row + samples), inside.row(row + samples + 1), words, cells, mixed);
            for (int w = 0; w < words; w++) surfaceCells += size_t(__builtin_popcountll(mixed[w]));
        }
    const size_t vertexSize = volume.kind == Kind::Terrain ? sizeof(TerrainVertex) : sizeof(WaterVertex);
    const size_t capacity = std::min<size_t>(surfaceCells, 65535);  // 16-bit indices: past that the node stays open
    node.vertices.resize(capacity * vertexSize);
    indexStore.resize(capacity * 18);  // at most three quads a vertex

    // Every cell a quad reads lies around an edge the surface crosses, so it
    // was visited, and given its vertex or -1, before: nothing needs clearing.
    vertexStore.resize(size_t(cells) * cells * cells);
    // A thread-local costs a look-up in a shared library: reached once per mesh, not per cell.
    int32_t* const vertexOf = vertexStore.data();
    const uint8_t* const densities = field.data();
    const uint64_t* const mixedRows = mixedStore.data();
    uint16_t* const firstIndex = indexStore.data();
    uint16_t* nextIndex = firstIndex;
    const EdgeNeighbours around(cells);
    const size_t rowLength = size_t(samples), layer = rowLength * rowLength;
    size_t vertexCount = 0;
    for (int k = 0; k < cells; k++)
        for (int j = 0; j < cells; j++) {
            const size_t row = size_t(k) * samples + j;
            const uint64_t* mixed = &mixedRows[(size_t(k) * cells + j) * words];
            for (int w = 0; w < words; w++)
                for (uint64_t left = mixed[w]; left != 0; left &= left - 1) {
                    const int i = w * 64 + __builtin_ctzll(left);
                    int32_t* vertex = &vertexOf[(size_t(k) * cells + j) * cells + i];
                    if (vertexCount == capacity) {
                        *vertex = -1;
                        continue;
                    }
                    const CellSurface cell = cellSurface(&densities[row * samples + i], rowLength, layer);
                    const float local[3] = {(i + cell.offset[0]) * step, (j + cell.offset[1]) * step, (k + cell.offset[2]) * step};
                    const int densest = cell.densest;
                    const int32_t src[3] = {node.lower[0] + (i + (densest & 1)) * step, node.lower[1] + (j + ((densest >> 1) & 1)) * step,
                                            node.lower[2] + (k + ((densest >> 2) & 1)) * step};
                    const uint8_t* weights = volume.region.contains(src[0], src[1], src[2]) ? volume.at(src[0], src[1], src[2]) : nullptr;
                    writeVertex(volume, &node.vertices[vertexCount * vertexSize], local, cell.normal, weights);
                    *vertex = int32_t(vertexCount++);
                    nextIndex = quadsAt(nextIndex, i, j, k, n, cell.mask, around, vertex);
                }
        }
    node.indices.assign(firstIndex, nextIndex);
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
                    int32_t corner[4];
                    for (int v = 0; v < 4; v++) {
                        int byte[3];
                        byte[axis] = (cell[axis] + (sign > 0 ? 1 : 0)) * step;
                        byte[b] = (cell[b] + kAround[v][0]) * step;
                        byte[c] = (cell[c] + kAround[v][1]) * step;
                        append(node, CubeVertex{uint8_t(byte[0]), uint8_t(byte[1]), uint8_t(byte[2]), uint8_t(face), color});
                        corner[v] = int32_t(vertexCount++);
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
