// The gallery: a lit floor with one primitive of every shape in several materials,
// the crate, the pedestal with its emblem decal and the swaying column; beside
// them (scene.cpp) the screen and surface UI, the particle effects, the terrain,
// the camera's post-processing and the gizmos. The tests load it to see every
// kind of thing the render callbacks make.
#include "scene.h"

namespace standin {
namespace worlds {

using namespace vantor::sandbox::binding;

namespace {

// A warm mixer, a little more saturation and contrast, a vignette and grain; a
// glow on what is brighter than the threshold: the luminous torus and the sunlit faces.
const PostProcessingPlan kPostProcessing = {
    0.35f, 1.2f, 6.0f, {1.05f, 0, 0}, {0, 1, 0}, {0, 0, 0.95f}, 12.0f, 8.0f, 0.35f, 0.06f, true,
};

// The lake lies ahead of the camera, beyond the floor.
const TerrainPlan kTerrain = {13, 0, 22, 7, 0.5f};

}  // namespace

const WorldPlan& galleryPlan() {
    static const WorldPlan plan = {
        "gallery",
        0x47414C00u,
        {
            {"Ground", kShapeBox, kConcrete, {0.8f, 0.8f, 0.78f, 1}, {0, -0.25f, 0}, {24, 0.5f, 24}, Motion::kStill},
            {"Box", kShapeBox, kBrick, {0.75f, 0.3f, 0.2f, 1}, {-6, 0.5f, -4}, {1, 1, 1}, Motion::kBatched},
            {"Sphere", kShapeSphere, kChrome, {0.8f, 0.8f, 0.85f, 1}, {-4.5f, 0.5f, -4}, {1, 1, 1}, Motion::kBatched},
            {"Cylinder", kShapeCylinder, kWood, {0.6f, 0.4f, 0.2f, 1}, {-3, 0.5f, -4}, {1, 1, 1}, Motion::kBatched},
            {"Cone", kShapeCone, kPlastic, {0.1f, 0.7f, 0.3f, 1}, {-1.5f, 0.5f, -4}, {1, 1, 1}, Motion::kBatched},
            {"Wedge", kShapeWedge, kMarble, {0.9f, 0.9f, 0.9f, 1}, {0, 0.5f, -4}, {1, 1, 1}, Motion::kStill},
            {"CornerWedge", kShapeCornerWedge, kSlate, {0.3f, 0.35f, 0.4f, 1}, {1.5f, 0.5f, -4}, {1, 1, 1}, Motion::kStill},
            {"Capsule", kShapeCapsule, kRubber, {0.9f, 0.6f, 0.1f, 1}, {3, 1, -4}, {1, 2, 1}, Motion::kSingle},
            {"Ellipsoid", kShapeEllipsoid, kGlass, {0.5f, 0.8f, 1, 0.5f}, {4.5f, 0.5f, -4}, {1.4f, 0.8f, 1}, Motion::kBatched},
            {"Torus", kShapeTorus, kLuminous, {1, 0.3f, 0.8f, 1}, {6, 1, -4}, {1, 1, 1}, Motion::kSingle},
        },
        {
            {"Lantern", false, {1, 0.85f, 0.6f, 1}, 2.0f, 8.0f, 0, {-2, 3, -2}, {0, 0, 0, 1}},
            // Pointing down at the pedestal: a half turn about x from looking along +z.
            {"Spot", true, {0.7f, 0.8f, 1, 1}, 3.0f, 12.0f, 40.0f, {3, 5, 1}, {0.7071068f, 0, 0, 0.7071068f}},
        },
        {0, 4, -12},
        {0.0871557f, 0, 0, 0.9961947f},  // looking along +z, tilted 10 degrees down
        60.0f,
        {0.75f, 0.82f, 0.9f, 1},
        8.0f,
        40.0f,
        2,
        {0.25f, 0.45f, 0.85f, 1},
        {0.85f, 0.9f, 0.95f, 1},
        {50, -30, 0},
        {1, 0.95f, 0.85f, 1},
        {0.35f, 0.38f, 0.45f, 1},
        0.8f,
        60.0f,
        true,
        {},
        &kPostProcessing,
        &kTerrain,
        {
            {"Emblem", "Pedestal", "tile", {1, 1, 1, 1}, 45.0f},
        },
    };
    return plan;
}

}  // namespace worlds
}  // namespace standin
