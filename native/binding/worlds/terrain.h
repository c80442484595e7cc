// A world's voxel terrain: one engine terrain object whose terrain component
// holds the solid and water voxel blocks the engine owns, filled with rolling
// ground round a lake basin and the lake's water as the world's plan places
// them, shown through the render callbacks when the world loads and released
// when it unloads. Nothing edits it while it stands.
#pragma once
#include <cstdint>

namespace standin {
namespace worlds {

struct TerrainPlan;

// Releases the terrain an earlier world showed, then shows the plan's when there is one.
void showTerrain(const TerrainPlan* plan, uint32_t guidTag);

}  // namespace worlds
}  // namespace standin
