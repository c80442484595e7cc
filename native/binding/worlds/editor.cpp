// The editor's world: a quiet floor under an even light, for the UI editor's
// screen UI and surface UI (ui.cpp) to be edited over. An editor start loads it
// when the client asks for the local map (postInitPlayerSandbox).
#include "scene.h"

namespace standin {
namespace worlds {

using namespace vantor::sandbox::binding;

const WorldPlan& editorPlan() {
    static const WorldPlan plan = {
        "editor",
        0x45444900u,
        {
            {"Ground", kShapeBox, kConcrete, {0.7f, 0.72f, 0.75f, 1}, {0, -0.25f, 0}, {24, 0.5f, 24}, Motion::kStill},
            {"Stand", kShapeBox, kWood, {0.55f, 0.36f, 0.2f, 1}, {4.5f, 0.6f, -2.9f}, {0.2f, 1.2f, 0.2f}, Motion::kStill},
        },
        {
            {"Lamp", false, {1, 0.95f, 0.85f, 1}, 2.0f, 14.0f, 0, {0, 5, -2}, {0, 0, 0, 1}},
        },
        {0, 4, -12},
        {0.0871557f, 0, 0, 0.9961947f},  // looking along +z, tilted 10 degrees down
        60.0f,
        {0.8f, 0.84f, 0.9f, 1},
        20.0f,
        60.0f,
        1,
        {0.4f, 0.55f, 0.85f, 1},
        {0.85f, 0.9f, 0.95f, 1},
        {50, -30, 0},
        {1, 0.97f, 0.9f, 1},
        {0.45f, 0.46f, 0.5f, 1},
        0.5f,
        40.0f,
        false,
        {},
    };
    return plan;
}

}  // namespace worlds
}  // namespace standin
