// The game: a small dusky arena of pillars and rings, under the client's
// default sky faces and a thicker fog; no mesh objects.
#include "scene.h"

namespace standin {
namespace worlds {

using namespace vantor::sandbox::binding;

const WorldPlan& gamePlan() {
    static const WorldPlan plan = {
        "game",
        0x47414D00u,
        {
            {"Ground", kShapeBox, kDesertSand, {0.85f, 0.7f, 0.5f, 1}, {0, -0.25f, 0}, {16, 0.5f, 16}, Motion::kStill},
            {"PillarA", kShapeCylinder, kStoneWall, {0.6f, 0.6f, 0.6f, 1}, {-4, 1.5f, 0}, {1, 3, 1}, Motion::kStill},
            {"PillarB", kShapeCylinder, kStoneWall, {0.6f, 0.6f, 0.6f, 1}, {4, 1.5f, 0}, {1, 3, 1}, Motion::kStill},
            {"Goal", kShapeTorus, kLava, {1, 0.4f, 0.1f, 1}, {0, 2, 4}, {2, 2, 2}, Motion::kSingle},
            {"Runner", kShapeSphere, kMetal, {0.3f, 0.3f, 0.35f, 1}, {0, 0.5f, -3}, {1, 1, 1}, Motion::kBatched},
            {"Crate", kShapeBox, kWood, {0.55f, 0.35f, 0.2f, 1}, {2, 0.5f, -2}, {1, 1, 1}, Motion::kBatched},
        },
        {
            {"Torch", false, {1, 0.55f, 0.25f, 1}, 2.5f, 10.0f, 0, {0, 3, 0}, {0, 0, 0, 1}},
        },
        {0, 6, -10},
        {0.258819f, 0, 0, 0.9659258f},  // tilted 30 degrees down
        55.0f,
        {0.45f, 0.35f, 0.3f, 1},
        8.0f,
        40.0f,
        1,
        {0.5f, 0.3f, 0.25f, 1},
        {0.9f, 0.6f, 0.4f, 1},
        {15, 60, 0},
        {1, 0.7f, 0.45f, 1},
        {0.3f, 0.25f, 0.25f, 1},
        0.6f,
        40.0f,
        false,
        {},
    };
    return plan;
}

}  // namespace worlds
}  // namespace standin
