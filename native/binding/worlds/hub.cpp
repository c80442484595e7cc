// The hub: a paved plaza round a fountain, with a place to go for each game (a
// lit pad under an arch, the game's name on a sign above it) and the player's
// figure, which walks where the player steers it. The fountain sprays, a ring
// is marked round it on the paving, the two lamp posts light the plaza, trees
// stand at its edge, a notice board names the games (a touch on a name takes
// the player to its pad), and beyond the paving the land rolls down to a lake;
// the camera grades the picture and lets bright things glow. The camera looks down on the
// plaza from above its near edge, so everything stands below the horizon and the
// top of the window shows only sky, where the shell puts its buttons. (The
// client's unit cylinder is two tall, so its heights here are half of what
// stands; its unit capsule is one tall and a tenth wide.)
#include "scene.h"

namespace standin {
namespace worlds {

using namespace vantor::sandbox::binding;

namespace {

// A warm grade, a touch more saturation and contrast, and a short glow on the lamps and the pads.
const PostProcessingPlan kPostProcessing = {
    0.4f, 1.0f, 2.0f, {1.04f, 0, 0}, {0, 1, 0}, {0, 0, 0.95f}, 10.0f, 6.0f, 0, 0, false,
};

// The lake lies beyond the far edge of the paving, behind the games' arches.
const TerrainPlan kTerrain = {13, -3, 24, 9, 0.5f};

// Beyond the west lamp, facing the camera, its names big enough to read where the Low tier draws the
// picture at half the window's size.
const NoticeBoardPlan kNoticeBoard = {"Games", {-11.0f, 3.0f, 2.5f}};

}  // namespace

const WorldPlan& hubPlan() {
    static const WorldPlan plan = {
        "hub",
        0x48554200u,
        {
            {"Ground", kShapeBox, kConcrete, {0.78f, 0.8f, 0.76f, 1}, {0, -0.25f, 0}, {24, 0.5f, 24}, Motion::kStill},
            {"Plaza", kShapeCylinder, kMarble, {0.93f, 0.9f, 0.84f, 1}, {0, 0.03f, 1}, {12, 0.03f, 12}, Motion::kStill},
            {"Fountain", kShapeCylinder, kSlate, {0.45f, 0.48f, 0.52f, 1}, {0, 0.3f, 2}, {2.6f, 0.3f, 2.6f}, Motion::kStill},
            {"FountainWater", kShapeCylinder, kGlass, {0.35f, 0.65f, 1, 0.75f}, {0, 0.6f, 2}, {2.2f, 0.03f, 2.2f}, Motion::kStill},
            {"LampWest", kShapeCylinder, kMetal, {0.25f, 0.25f, 0.28f, 1}, {-6, 1.6f, -1}, {0.25f, 1.6f, 0.25f}, Motion::kStill},
            {"LampEast", kShapeCylinder, kMetal, {0.25f, 0.25f, 0.28f, 1}, {6, 1.6f, -1}, {0.25f, 1.6f, 0.25f}, Motion::kStill},
            {"LampWestGlobe", kShapeSphere, kLuminous, {1, 0.9f, 0.65f, 1}, {-6, 3.4f, -1}, {0.6f, 0.6f, 0.6f}, Motion::kStill},
            {"LampEastGlobe", kShapeSphere, kLuminous, {1, 0.9f, 0.65f, 1}, {6, 3.4f, -1}, {0.6f, 0.6f, 0.6f}, Motion::kStill},
            {"BoardPost", kShapeCylinder, kWood, {0.45f, 0.3f, 0.18f, 1}, {-11.0f, 1.1f, 2.6f}, {0.2f, 1.1f, 0.2f}, Motion::kStill},
            // Trees at the edge of the paving: a trunk and a crown each, scenery that goes once it stands small.
            {"TreeWestTrunk", kShapeCylinder, kWood, {0.42f, 0.28f, 0.16f, 1}, {-10.5f, 1, 9}, {0.4f, 1, 0.4f}, Motion::kStill, true},
            {"TreeWestCrown", kShapeSphere, kGrass, {0.3f, 0.55f, 0.25f, 1}, {-10.5f, 2.9f, 9}, {2.4f, 2.6f, 2.4f}, Motion::kStill, true},
            {"TreeNorthTrunk", kShapeCylinder, kWood, {0.42f, 0.28f, 0.16f, 1}, {-3, 1, 11}, {0.4f, 1, 0.4f}, Motion::kStill, true},
            {"TreeNorthCrown", kShapeSphere, kGrass, {0.28f, 0.5f, 0.22f, 1}, {-3, 2.9f, 11}, {2.4f, 2.6f, 2.4f}, Motion::kStill, true},
            {"TreeEastTrunk", kShapeCylinder, kWood, {0.42f, 0.28f, 0.16f, 1}, {10.5f, 1, 10}, {0.4f, 1, 0.4f}, Motion::kStill, true},
            {"TreeEastCrown", kShapeSphere, kGrass, {0.32f, 0.56f, 0.24f, 1}, {10.5f, 2.9f, 10}, {2.4f, 2.6f, 2.4f}, Motion::kStill, true},
            {"TreeSideTrunk", kShapeCylinder, kWood, {0.42f, 0.28f, 0.16f, 1}, {10.5f, 1, 3}, {0.4f, 1, 0.4f}, Motion::kStill, true},
            {"TreeSideCrown", kShapeSphere, kGrass, {0.3f, 0.52f, 0.23f, 1}, {10.5f, 2.9f, 3}, {2.4f, 2.6f, 2.4f}, Motion::kStill, true},
            {"Bench", kShapeBox, kWood, {0.55f, 0.36f, 0.2f, 1}, {-5, 0.25f, 5}, {2.2f, 0.5f, 0.7f}, Motion::kStill},
            {"Player", kShapeCapsule, kRubber, {0.95f, 0.45f, 0.15f, 1}, {0, 0.8f, -3}, {8, 1.6f, 8}, Motion::kPlayer},
            {"PlayerHead", kShapeSphere, kPlastic, {0.98f, 0.82f, 0.66f, 1}, {0, 1.9f, -3}, {0.55f, 0.55f, 0.55f}, Motion::kPlayer},
        },
        {
            {"Lantern", false, {1, 0.88f, 0.65f, 1}, 1.0f, 10.0f, 0, {0, 4, 1}, {0, 0, 0, 1}},
            {"LampWestLight", false, {1, 0.82f, 0.55f, 1}, 2.5f, 8.0f, 0, {-6, 3.0f, -1}, {0, 0, 0, 1}},
            {"LampEastLight", false, {1, 0.82f, 0.55f, 1}, 2.5f, 8.0f, 0, {6, 3.0f, -1}, {0, 0, 0, 1}},
        },
        {0, 5.5f, -10.5f},
        {0.1736482f, 0, 0, 0.9848078f},  // looking along +z, tilted 20 degrees down
        60.0f,
        {0.75f, 0.82f, 0.9f, 1},
        12.0f,
        50.0f,
        2,
        {0.3f, 0.5f, 0.88f, 1},
        {0.85f, 0.9f, 0.95f, 1},
        {50, -30, 0},
        {1, 0.95f, 0.85f, 1},
        {0.4f, 0.42f, 0.48f, 1},
        0.7f,
        60.0f,
        false,
        {
            {"Block Race", {5, 0, 7}, {0.2f, 0.75f, 1, 1}},  // kGameWorldGameId, whose world is game.cpp's
        },
        &kPostProcessing,
        &kTerrain,
        {
            {"Plaza marking", "Plaza", "marking", {1, 1, 1, 0.85f}, 45.0f},  // turned so its cross runs diagonally across the plaza
        },
        {
            {0, 0.63f, 2},  // out of the fountain's water
        },
        &kNoticeBoard,
    };
    return plan;
}

}  // namespace worlds
}  // namespace standin
