// The worlds' terrain. The blocks use the voxel library's memory layout: x
// fastest, then y, then z, over the region the client derives from the sizes
// (x and z from -size/2 to size - size/2, y from -depth to height, inclusive);
// a solid voxel is eight material weights, a water voxel one density byte.
// The data sizes are the blocks' lengths in bytes.
#include "terrain.h"
#include "scene.h"

#include <cmath>
#include <vector>

#include "../core/standin.h"
#include "../generated/callbacks.g.h"
#include "../generated/classes.g.h"

using namespace vantor::sandbox::binding;

namespace standin {
namespace worlds {
namespace {

namespace member = standin::member::sTerrainComponent;

constexpr int kSize = 64, kHeight = 16, kDepth = 8;

// Distance from the lake's centre in lake radii.
float lakeDistance(const TerrainPlan& p, int x, int z) {
    const float dx = x - p.lakeX, dz = z - p.lakeZ;
    return std::sqrt(dx * dx + dz * dz) / p.lakeRadius;
}

struct Shown {
    cObject* record = nullptr;
    sGuid guid{};
    int id = 0;
    std::vector<uint8_t> solid, water;
};

Shown& shown() {
    static auto* terrain = new Shown();
    return *terrain;
}

// Hills beyond the clear square, sunk into a round basin where the lake lies.
float groundHeight(const TerrainPlan& p, int x, int z) {
    const float beyond = std::fmax(std::fmax(std::fabs(float(x)), std::fabs(float(z))) - p.clearHalf, 0.0f);
    const float hills = -0.5f + beyond * (0.3f + 0.05f * std::sin(x * 0.3f) * std::cos(z * 0.25f));
    const float fromLake = lakeDistance(p, x, z);
    return fromLake >= 1 ? hills : std::fmin(hills, -3 + 3.5f * fromLake * fromLake);
}

// Density falls from 255 to 0 across the surface, so the mesher finds it between voxels.
uint8_t density(float surface, int y) {
    const float d = (surface - y) * 127 + 128;
    return uint8_t(d < 0 ? 0 : d > 255 ? 255 : d);
}

void fill(Shown& t, const TerrainPlan& p) {
    const int half = kSize / 2;
    const int sx = kSize + 1, sy = kHeight + kDepth + 1, sz = kSize + 1;
    t.solid.assign(size_t(sx) * sy * sz * 8, 0);
    t.water.assign(size_t(sx) * sy * sz, 0);
    for (int z = -half; z <= kSize - half; ++z)
        for (int y = -kDepth; y <= kHeight; ++y)
            for (int x = -half; x <= kSize - half; ++x) {
                const size_t index = (size_t(z + half) * sy + size_t(y + kDepth)) * sx + size_t(x + half);
                const float surface = groundHeight(p, x, z);
                // Grass-coloured material 1 on top, rock (material 0) below a metre under the surface.
                const uint8_t solid = density(surface, y);
                t.solid[index * 8 + (y < surface - 1 ? 0 : 1)] = solid;
                if (lakeDistance(p, x, z) < 1 && surface < p.waterLevel && y > surface - 1) t.water[index] = density(p.waterLevel, y);
            }
}

}  // namespace

void showTerrain(const TerrainPlan* plan, uint32_t guidTag) {
    Shown& t = shown();
    if (t.record != nullptr) {
        call_releaseObject(t.guid, t.id);
        delete t.record;
        t = Shown();
    }
    if (plan == nullptr) return;
    fill(t, *plan);
    t.guid = {guidTag, 0x7E44, 0, 1};
    t.record = static_cast<cObject*>(createRecord(kType_cTerrainObject));
    indexObject(t.guid, t.record);
    write(t.record, standin::member::cObject::__return_first_param_getGuid, t.guid);
    writeString(t.record, standin::member::cObject::name, "Terrain");
    sBindingBase* render = addComponent(t.record, kType_sRenderComponent);
    sBindingBase* terrain = addComponent(t.record, kType_sTerrainComponent);
    write(terrain, member::getSize, kSize);
    write(terrain, member::getHeight, kHeight);
    write(terrain, member::getDepth, kDepth);
    write(terrain, member::getMemoryDataBase, static_cast<void*>(t.solid.data()));
    write(terrain, member::getMemoryDataSize, int(t.solid.size()));
    write(terrain, member::getWaterMemoryDataBase, static_cast<void*>(t.water.data()));
    write(terrain, member::getWaterMemoryDataSize, int(t.water.size()));
    t.id = call_createObject(t.record, {0, 0, 0}, {0, 0, 0, 1}, {1, 1, 1});
    write(render, standin::member::sRenderComponent::platformId, t.id);
}

}  // namespace worlds
}  // namespace standin
