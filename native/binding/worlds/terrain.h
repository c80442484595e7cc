// The gallery's voxel terrain: one engine terrain object whose terrain component
// holds the solid and water voxel blocks the engine owns, filled with rolling
// ground around a lake basin and the lake's water, shown through the render
// callbacks when the gallery loads and released when it unloads.
#pragma once
#include <cstdint>

namespace standin {
namespace worlds {

// Releases the terrain an earlier world showed, then shows the gallery's when `show`.
void showTerrain(bool show, uint32_t guidTag);

}  // namespace worlds
}  // namespace standin
