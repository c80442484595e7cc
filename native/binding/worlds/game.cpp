// The game, Block Race: a small dusky arena of pillars round a glowing ring that stands across the player's
// way, under the client's default sky faces and a thicker fog; no mesh objects. The player runs through the
// ring: each pass, going away from the camera, bursts sparks at the ring and counts on the score sign above
// it. The camera's own profile grades the dusk warm, darkens the edges and lets the ring glow.
#include <string>

#include "particles.h"
#include "postprocessing.h"
#include "scene.h"
#include "ui.h"
#include "walking.h"
#include "../generated/callbacks.g.h"

namespace standin {
namespace worlds {

using namespace vantor::sandbox::binding;

namespace {

const sVector3 kRingCentre{0, 1.4f, 3};
constexpr float kRingSize = 1.4f;          // the client's torus is 1.8 across its tube's middle: 2.5 metres here
constexpr float kRingHalfOpening = 0.9f;   // how far from the ring's middle the player's feet may cross it
constexpr float kRingHighestFeet = 0.6f;   // a jump above this clears the ring without passing through it
constexpr int kSparksPerPass = 600;        // above what the lower tiers' particle share lets one effect hold

struct Race {
    int rings = 0;
    int burstId = 0;
    sVector3 feet{};  // where the player's feet stood last frame
};

Race& race() {
    static auto* instance = new Race();
    return *instance;
}

std::string scoreWords(int rings) { return "Rings passed: " + std::to_string(rings); }

// Through the ring, away from the camera: the feet cross its plane inside its opening, low enough to be in it.
bool passedRing(sVector3 from, sVector3 to) {
    const bool crossed = from.z < kRingCentre.z && to.z >= kRingCentre.z;
    const float x = to.x - kRingCentre.x;
    return crossed && x > -kRingHalfOpening && x < kRingHalfOpening && to.y <= kRingHighestFeet;
}

void loadRace(uint32_t guidTag, int cameraId) {
    Race& r = race();
    r = Race();
    r.burstId = showSparkBurst(guidTag, "RingBurst", kRingCentre);
    loadNamedSign(guidTag, "Score", scoreWords(0), {kRingCentre.x, kRingCentre.y + 2.2f, kRingCentre.z});
    addGrading(guidTag, {1.1f, 0.05f, 0}, {0, 1, 0}, {0, 0.05f, 0.85f}, 18.0f, 14.0f);
    addVignette(guidTag, {0.12f, 0.03f, 0.02f, 1}, 0.45f);
    addBloom(guidTag, 0.6f, 0.9f, 4.0f);
    attachEffects(cameraId);
}

// The player is put where the world starts them after it loads: the first frame only sees where they stand.
void runRace(int frame) {
    Race& r = race();
    const sVector3 feet = playerBody().at;
    if (frame > 1 && passedRing(r.feet, feet)) {
        ++r.rings;
        call_particleEmit(r.burstId, kSparksPerPass);
        setSignWords("Score", scoreWords(r.rings));
    }
    r.feet = feet;
}

// The burst, the sign and the profile go with the world's other effects, UI and post-processing.
void endRace() { race() = Race(); }

const WorldScript kRace = {loadRace, runRace, endRace};

}  // namespace

const WorldPlan& gamePlan() {
    static const WorldPlan plan = {
        "game",
        0x47414D00u,
        {
            {"Ground", kShapeBox, kDesertSand, {0.85f, 0.7f, 0.5f, 1}, {0, -0.25f, 0}, {22, 0.5f, 22}, Motion::kStill},
            {"PillarA", kShapeCylinder, kStoneWall, {0.6f, 0.6f, 0.6f, 1}, {-4, 1.5f, 0}, {1, 3, 1}, Motion::kStill},
            {"PillarB", kShapeCylinder, kStoneWall, {0.6f, 0.6f, 0.6f, 1}, {4, 1.5f, 0}, {1, 3, 1}, Motion::kStill},
            // Stood up across the way: its axis along +z.
            {"Goal", kShapeTorus, kLava, {1, 0.4f, 0.1f, 1}, kRingCentre, {kRingSize, kRingSize, kRingSize}, Motion::kStill,
             false, {0.7071068f, 0, 0, 0.7071068f}},
            {"Runner", kShapeSphere, kMetal, {0.3f, 0.3f, 0.35f, 1}, {-2.5f, 0.5f, -2}, {1, 1, 1}, Motion::kBatched},
            {"Crate", kShapeBox, kWood, {0.55f, 0.35f, 0.2f, 1}, {2, 0.5f, -2}, {1, 1, 1}, Motion::kBatched},
            {"Player", kShapeCapsule, kRubber, {0.95f, 0.45f, 0.15f, 1}, {0, 0.8f, -4}, {8, 1.6f, 8}, Motion::kPlayer},
            {"PlayerHead", kShapeSphere, kPlastic, {0.98f, 0.82f, 0.66f, 1}, {0, 1.9f, -4}, {0.55f, 0.55f, 0.55f}, Motion::kPlayer},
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
        nullptr,  // its own post-processing profile goes on with the race's script
        nullptr,
        {},
        {},
        nullptr,
        &kRace,
    };
    return plan;
}

}  // namespace worlds
}  // namespace standin
