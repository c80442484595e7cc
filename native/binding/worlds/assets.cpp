// Procedural assets. Everything is generated from a few numbers so that the
// worlds ship no files; only the one small PNG is kept as bytes, to carry a
// compressed image stream as well.
#include "assets.h"

#include <algorithm>
#include <cmath>

namespace standin {
namespace worlds {
namespace {

using vantor::sandbox::binding::eTextureFormat;

constexpr int kRGBA = static_cast<int>(eTextureFormat::kRGBA);
constexpr int kPNG = static_cast<int>(eTextureFormat::kPNG);
constexpr int kDXT1 = static_cast<int>(eTextureFormat::kDXT1);
constexpr int kASTC_RGBA_4x4 = static_cast<int>(eTextureFormat::kASTC_RGBA_4x4);

uint32_t crc32(const uint8_t* data, std::size_t size, uint32_t crc = 0) {
    crc = ~crc;
    for (std::size_t i = 0; i < size; ++i) {
        crc ^= data[i];
        for (int bit = 0; bit < 8; ++bit) crc = (crc >> 1) ^ (0xEDB88320u & (0u - (crc & 1u)));
    }
    return ~crc;
}

void putBigEndian(std::vector<uint8_t>& out, uint32_t value) {
    for (int shift = 24; shift >= 0; shift -= 8) out.push_back(static_cast<uint8_t>(value >> shift));
}

void putChunk(std::vector<uint8_t>& out, const char* type, const std::vector<uint8_t>& data) {
    putBigEndian(out, static_cast<uint32_t>(data.size()));
    const std::size_t start = out.size();
    out.insert(out.end(), type, type + 4);
    out.insert(out.end(), data.begin(), data.end());
    putBigEndian(out, crc32(out.data() + start, out.size() - start));
}

// A zlib stream of stored (uncompressed) deflate blocks.
std::vector<uint8_t> zlibStored(const std::vector<uint8_t>& raw) {
    std::vector<uint8_t> out = {0x78, 0x01};
    std::size_t at = 0;
    do {
        const std::size_t length = std::min<std::size_t>(raw.size() - at, 65535);
        const bool last = at + length == raw.size();
        out.push_back(last ? 1 : 0);
        out.push_back(static_cast<uint8_t>(length));
        out.push_back(static_cast<uint8_t>(length >> 8));
        out.push_back(static_cast<uint8_t>(~length));
        out.push_back(static_cast<uint8_t>(~length >> 8));
        out.insert(out.end(), raw.begin() + static_cast<long>(at), raw.begin() + static_cast<long>(at + length));
        at += length;
    } while (at < raw.size());
    uint32_t a = 1, b = 0;
    for (uint8_t byte : raw) {
        a = (a + byte) % 65521;
        b = (b + a) % 65521;
    }
    putBigEndian(out, (b << 16) | a);
    return out;
}

uint8_t unorm8(float value) { return static_cast<uint8_t>(std::lround(std::clamp(value, 0.0f, 1.0f) * 255.0f)); }

sColor mix(sColor a, sColor b, float t) {
    return {a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t};
}

void putPixel(std::vector<uint8_t>& rgba, sColor c) {
    for (float channel : {c.r, c.g, c.b, c.a}) rgba.push_back(unorm8(channel));
}

resources::TextureData encoded(int size, const std::vector<uint8_t>& rgba, sColor average) {
    resources::TextureData data;
    data.format = kRGBA;
    data.width = data.height = size;
    data.bytes = encodePng(size, size, rgba);
    data.average = average;
    return data;
}

int mipLevels(int size) {
    int levels = 1;
    while (size > 1) size /= 2, ++levels;
    return levels;
}

// One block per 4 x 4 texels, at least one per level, for every level of the chain.
resources::TextureData solidBlocks(int format, int size, sColor color, const std::vector<uint8_t>& block) {
    resources::TextureData data;
    data.format = format;
    data.width = data.height = size;
    data.mipCount = mipLevels(size);
    data.average = color;
    for (int level = size; level >= 1; level /= 2) {
        const int blocks = std::max(1, level / 4) * std::max(1, level / 4);
        for (int i = 0; i < blocks; ++i) data.bytes.insert(data.bytes.end(), block.begin(), block.end());
    }
    return data;
}

// The mesh builders append vertices and triangles to one growing mesh.
struct MeshBuilder {
    resources::MeshData mesh;

    int vertex(float x, float y, float z) {
        mesh.positions.insert(mesh.positions.end(), {x, y, z});
        return static_cast<int>(mesh.positions.size() / 3) - 1;
    }
    void triangle(int submesh, int a, int b, int c) {
        if (mesh.submeshes.size() <= static_cast<std::size_t>(submesh)) mesh.submeshes.resize(static_cast<std::size_t>(submesh) + 1);
        mesh.submeshes[static_cast<std::size_t>(submesh)].insert(mesh.submeshes[static_cast<std::size_t>(submesh)].end(), {a, b, c});
    }
    void quad(int submesh, int a, int b, int c, int d) {
        triangle(submesh, a, b, c);
        triangle(submesh, a, c, d);
    }
};

// The six faces of the unit cube centred on the origin: normal, then the two
// in-plane axes whose cross product is the normal.
constexpr float kFaces[6][9] = {
    {1, 0, 0, 0, 0, -1, 0, 1, 0},  {-1, 0, 0, 0, 0, 1, 0, 1, 0}, {0, 1, 0, 1, 0, 0, 0, 0, -1},
    {0, -1, 0, 1, 0, 0, 0, 0, 1},  {0, 0, 1, 1, 0, 0, 0, 1, 0},  {0, 0, -1, -1, 0, 0, 0, 1, 0},
};

sMatrix4x4 translation(float x, float y, float z) {
    sMatrix4x4 m{};
    m.m_data[0] = m.m_data[5] = m.m_data[10] = m.m_data[15] = 1.0f;
    // Element i is row + 4 x column: the translation is column 3.
    m.m_data[12] = x, m.m_data[13] = y, m.m_data[14] = z;
    return m;
}

}  // namespace

std::vector<uint8_t> encodePng(int width, int height, const std::vector<uint8_t>& rgba) {
    std::vector<uint8_t> out = {0x89, 'P', 'N', 'G', '\r', '\n', 0x1a, '\n'};
    std::vector<uint8_t> header;
    putBigEndian(header, static_cast<uint32_t>(width));
    putBigEndian(header, static_cast<uint32_t>(height));
    header.insert(header.end(), {8, 6, 0, 0, 0});  // 8 bits, RGBA, deflate, no filter method, no interlace
    putChunk(out, "IHDR", header);
    std::vector<uint8_t> scanlines;
    const std::size_t row = static_cast<std::size_t>(width) * 4;
    for (int y = 0; y < height; ++y) {
        scanlines.push_back(0);  // no filter
        scanlines.insert(scanlines.end(), rgba.begin() + static_cast<long>(row * y), rgba.begin() + static_cast<long>(row * (y + 1)));
    }
    putChunk(out, "IDAT", zlibStored(scanlines));
    putChunk(out, "IEND", {});
    return out;
}

resources::TextureData checkerTexture(sColor a, sColor b, int size, int cells) {
    std::vector<uint8_t> rgba;
    const int cell = std::max(1, size / cells);
    for (int y = 0; y < size; ++y)
        for (int x = 0; x < size; ++x) putPixel(rgba, ((x / cell + y / cell) % 2 == 0) ? a : b);
    return encoded(size, rgba, mix(a, b, 0.5f));
}

resources::TextureData skyFaceTexture(sColor top, sColor bottom, int size) {
    std::vector<uint8_t> rgba;
    for (int y = 0; y < size; ++y)
        for (int x = 0; x < size; ++x) putPixel(rgba, mix(top, bottom, size > 1 ? static_cast<float>(y) / static_cast<float>(size - 1) : 0.0f));
    return encoded(size, rgba, mix(top, bottom, 0.5f));
}

// A paving mark seen from above: an outer and an inner ring joined by a cross, in ink on transparent ground.
resources::TextureData markingTexture(sColor ink, int size) {
    std::vector<uint8_t> rgba;
    const sColor clear{ink.r, ink.g, ink.b, 0};
    const float half = static_cast<float>(size) / 2;
    for (int y = 0; y < size; ++y)
        for (int x = 0; x < size; ++x) {
            const float dx = (static_cast<float>(x) + 0.5f - half) / half, dy = (static_cast<float>(y) + 0.5f - half) / half;
            const float r = std::sqrt(dx * dx + dy * dy);
            const bool ring = std::fabs(r - 0.92f) < 0.05f || std::fabs(r - 0.5f) < 0.04f;
            const bool cross = r > 0.5f && r < 0.92f && (std::fabs(dx) < 0.035f || std::fabs(dy) < 0.035f);
            putPixel(rgba, ring || cross ? ink : clear);
        }
    return encoded(size, rgba, mix(ink, clear, 0.8f));
}

resources::TextureData tinyPngTexture() {
    static const uint8_t kBytes[] = {
        0x89, 0x50, 0x4e, 0x47, 0x0d, 0x0a, 0x1a, 0x0a, 0x00, 0x00, 0x00, 0x0d, 0x49, 0x48, 0x44, 0x52,
        0x00, 0x00, 0x00, 0x02, 0x00, 0x00, 0x00, 0x02, 0x08, 0x06, 0x00, 0x00, 0x00, 0x72, 0xb6, 0x0d,
        0x24, 0x00, 0x00, 0x00, 0x16, 0x49, 0x44, 0x41, 0x54, 0x78, 0xda, 0x63, 0xf8, 0x7f, 0x42, 0xe3,
        0xbf, 0xc6, 0x82, 0xff, 0xff, 0x19, 0x40, 0x04, 0x88, 0x03, 0x00, 0x64, 0x76, 0x0b, 0x69, 0x3a,
        0xb8, 0x4b, 0xb7, 0x00, 0x00, 0x00, 0x00, 0x49, 0x45, 0x4e, 0x44, 0xae, 0x42, 0x60, 0x82,
    };
    resources::TextureData data;
    data.format = kPNG;
    data.width = data.height = 2;  // amber and sky blue on the diagonals
    data.bytes.assign(std::begin(kBytes), std::end(kBytes));
    data.average = {0.57f, 0.71f, 0.57f, 1.0f};
    return data;
}

// Both end colours the same 5:6:5 value and every index 0: one colour per block.
resources::TextureData solidDxt1Texture(sColor color, int size) {
    const uint16_t packed = static_cast<uint16_t>((std::lround(std::clamp(color.r, 0.0f, 1.0f) * 31) << 11) |
                                                  (std::lround(std::clamp(color.g, 0.0f, 1.0f) * 63) << 5) |
                                                  std::lround(std::clamp(color.b, 0.0f, 1.0f) * 31));
    const uint8_t lo = static_cast<uint8_t>(packed), hi = static_cast<uint8_t>(packed >> 8);
    return solidBlocks(kDXT1, size, color, {lo, hi, lo, hi, 0, 0, 0, 0});
}

// A void-extent block: the block-mode marker 0x1FC, LDR, no extent, then the
// colour as four 16-bit unsigned normalised channels.
resources::TextureData solidAstcTexture(sColor color, int size) {
    std::vector<uint8_t> block = {0xFC, 0xFD, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF};
    for (float channel : {color.r, color.g, color.b, color.a}) {
        const uint16_t value = static_cast<uint16_t>(std::lround(std::clamp(channel, 0.0f, 1.0f) * 65535.0f));
        block.push_back(static_cast<uint8_t>(value));
        block.push_back(static_cast<uint8_t>(value >> 8));
    }
    return solidBlocks(kASTC_RGBA_4x4, size, color, block);
}

resources::MeshData texturedCube() {
    MeshBuilder b;
    for (const auto& f : kFaces) {
        const int first = static_cast<int>(b.mesh.positions.size() / 3);
        const float corners[4][2] = {{-1, -1}, {1, -1}, {1, 1}, {-1, 1}};
        for (const auto& c : corners) {
            b.vertex(0.5f * (f[0] + c[0] * f[3] + c[1] * f[6]), 0.5f * (f[1] + c[0] * f[4] + c[1] * f[7]),
                     0.5f * (f[2] + c[0] * f[5] + c[1] * f[8]));
            b.mesh.normals.insert(b.mesh.normals.end(), {f[0], f[1], f[2]});
            b.mesh.uvs.insert(b.mesh.uvs.end(), {(c[0] + 1) / 2, (c[1] + 1) / 2});
        }
        b.quad(0, first, first + 1, first + 2, first + 3);  // counter-clockwise seen from outside
    }
    return b.mesh;
}

resources::MeshData pedestalMesh() {
    MeshBuilder b;
    const float half = 0.5f, height = 1.0f;
    int ring[2][4];
    const float corners[4][2] = {{-half, -half}, {half, -half}, {half, half}, {-half, half}};
    for (int level = 0; level < 2; ++level)
        for (int i = 0; i < 4; ++i) ring[level][i] = b.vertex(corners[i][0], level * height, corners[i][1]);
    for (int i = 0; i < 4; ++i) {
        const int j = (i + 1) % 4;
        b.quad(0, ring[0][i], ring[1][i], ring[1][j], ring[0][j]);
    }
    b.quad(1, ring[1][0], ring[1][3], ring[1][2], ring[1][1]);
    return b.mesh;
}

resources::MeshData skinnedColumn() {
    MeshBuilder b;
    const float half = 0.25f;
    const float corners[4][2] = {{-half, -half}, {half, -half}, {half, half}, {-half, half}};
    int rings[kColumnBones + 1][4];
    for (int level = 0; level <= kColumnBones; ++level) {
        // Each ring follows the bone below and above it equally; the ends follow one bone.
        const int lower = std::max(0, level - 1), upper = std::min(kColumnBones - 1, level);
        for (int i = 0; i < 4; ++i) {
            rings[level][i] = b.vertex(corners[i][0], level * kColumnSegment, corners[i][1]);
            const float weight = lower == upper ? 1.0f : 0.5f;
            b.mesh.skin.insert(b.mesh.skin.end(), {static_cast<float>(lower), static_cast<float>(upper), 0, 0,
                                                   weight, lower == upper ? 0.0f : 0.5f, 0, 0});
            b.mesh.normals.insert(b.mesh.normals.end(), {corners[i][0] / half * 0.7071f, 0, corners[i][1] / half * 0.7071f});
        }
    }
    for (int level = 0; level < kColumnBones; ++level)
        for (int i = 0; i < 4; ++i) {
            const int j = (i + 1) % 4;
            b.quad(0, rings[level][i], rings[level + 1][i], rings[level + 1][j], rings[level][j]);
        }
    b.quad(0, rings[kColumnBones][0], rings[kColumnBones][3], rings[kColumnBones][2], rings[kColumnBones][1]);
    const char* names[kColumnBones] = {"Root", "Middle", "Tip"};
    for (int bone = 0; bone < kColumnBones; ++bone)
        b.mesh.bones.push_back({names[bone], bone - 1, translation(0, -bone * kColumnSegment, 0)});
    return b.mesh;
}

}  // namespace worlds
}  // namespace standin
