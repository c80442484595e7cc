// The worlds' own assets, made when a world loads: small procedural textures in
// every encoding the worlds use, and the meshes (plain, with submeshes, skinned).
#pragma once
#include <cstdint>
#include <vector>

#include "../core/resources.h"

namespace standin {
namespace worlds {

using vantor::sandbox::binding::sColor;
using vantor::sandbox::binding::sMatrix4x4;

// An encoded PNG of the RGBA8 pixels (row-major, top row first), stored uncompressed.
std::vector<uint8_t> encodePng(int width, int height, const std::vector<uint8_t>& rgba);

// --- textures ---------------------------------------------------------------------
resources::TextureData checkerTexture(sColor a, sColor b, int size, int cells);  // kRGBA, an encoded image
resources::TextureData skyFaceTexture(sColor top, sColor bottom, int size);      // kRGBA, a vertical gradient
resources::TextureData markingTexture(sColor ink, int size);                     // kRGBA, two rings and a cross on clear ground
resources::TextureData tinyPngTexture();                                         // kPNG, a 2 x 2 image kept as bytes
resources::TextureData solidDxt1Texture(sColor color, int size);                 // kDXT1, full mip chain
resources::TextureData solidAstcTexture(sColor color, int size);                 // kASTC_RGBA_4x4, full mip chain

// --- meshes -------------------------------------------------------------------------
resources::MeshData texturedCube();     // 24 vertices with normals and UVs, one submesh
resources::MeshData pedestalMesh();     // sides and top as two submeshes, no normals (the client makes them)
resources::MeshData skinnedColumn();    // three stacked segments on a chain of three bones

constexpr int kColumnBones = 3;
constexpr float kColumnSegment = 1.0f;  // the bones' spacing along +y

}  // namespace worlds
}  // namespace standin
