#include "walking.h"

#include <cmath>

#include "../core/host.h"

namespace standin {
namespace worlds {
namespace {

// Key codes in the platform's numbering.
constexpr int kUpArrow = 273, kDownArrow = 274, kRightArrow = 275, kLeftArrow = 276;
constexpr int kKeyW = 119, kKeyA = 97, kKeyS = 115, kKeyD = 100;
constexpr int kSpace = 32;
constexpr float kWalkingSpeed = 4.0f;  // metres a second
constexpr float kJumpSpeed = 5.0f;     // upwards as the feet leave the ground
constexpr float kGravity = 15.0f;      // metres a second a second

// A coordinate along x or z, kept on the paving.
float onPaving(float coordinate) { return std::fmax(-kPavingReach, std::fmin(kPavingReach, coordinate)); }

Body& body() {
    static auto* instance = new Body();
    return *instance;
}

// Where the loaded world put the player's feet, and the member id the room took the player in under (0 for none).
struct Spawn {
    vantor::sandbox::binding::sVector3 point{};
    uint32_t member = 0;
};

Spawn& spawn() {
    static auto* instance = new Spawn();
    return *instance;
}

// Moves a player who still stands on the spawn point to their member's spot.
void stepAside() {
    Body& b = body();
    const Spawn& s = spawn();
    if (b.airborne || b.at.x != s.point.x || b.at.y != s.point.y || b.at.z != s.point.z) return;
    const uint32_t spot = s.member % kSpawnSpots;
    if (spot == 0) return;
    const float angle = static_cast<float>(spot - 1) * 2 * 3.14159265f / (kSpawnSpots - 1);
    b.at.x = onPaving(s.point.x + kSpawnRingRadius * std::cos(angle));
    b.at.z = onPaving(s.point.z + kSpawnRingRadius * std::sin(angle));
}

float pushOf(int positiveArrow, int positiveLetter, int negativeArrow, int negativeLetter) {
    const bool positive = host::keyHeld(positiveArrow) || host::keyHeld(positiveLetter);
    const bool negative = host::keyHeld(negativeArrow) || host::keyHeld(negativeLetter);
    return (positive ? 1.0f : 0.0f) - (negative ? 1.0f : 0.0f);
}

}  // namespace

vantor::sandbox::binding::sVector3 walkStep(float seconds) {
    const host::Axis stick = host::axis();
    float x = pushOf(kRightArrow, kKeyD, kLeftArrow, kKeyA) + stick.x;
    float z = pushOf(kUpArrow, kKeyW, kDownArrow, kKeyS) + stick.y;
    const float length = std::sqrt(x * x + z * z);
    if (length > 1.0f) x /= length, z /= length;
    return {x * kWalkingSpeed * seconds, 0, z * kWalkingSpeed * seconds};
}

Stride strideFrom(vantor::sandbox::binding::sVector3 at, float seconds) {
    const vantor::sandbox::binding::sVector3 step = walkStep(seconds);
    if (step.x == 0 && step.z == 0) return {at, {0, 0, 0, 1}, false};
    const float half = std::atan2(step.x, step.z) / 2;
    const float x = onPaving(at.x + step.x);
    const float z = onPaving(at.z + step.z);
    return {{x, at.y, z}, {0, std::sin(half), 0, std::cos(half)}, true};
}

const Body& playerBody() { return body(); }

void placePlayer(vantor::sandbox::binding::sVector3 feet) {
    body() = Body();
    body().at = feet;
    body().ground = feet.y;
    spawn().point = feet;
    stepAside();
}

void spreadFromSpawn(uint32_t member) {
    spawn().member = member;
    stepAside();
}

void sendPlayerTo(vantor::sandbox::binding::sVector3 spot) {
    Body& b = body();
    b.at = {onPaving(spot.x), b.ground, onPaving(spot.z)};
    b.velocity = {};
    b.airborne = false;
}

void stepPlayer(float seconds) {
    Body& b = body();
    const vantor::sandbox::binding::sVector3 from = b.at;
    const Stride stride = strideFrom(b.at, seconds);
    b.at = stride.at;
    if (stride.moved) {
        b.facing = stride.facing;
        b.yawDegrees = 2 * std::atan2(stride.facing.y, stride.facing.w) * 180.0f / 3.14159265f;
    }
    if (!b.airborne && host::keyHeld(kSpace)) {
        b.airborne = true;
        b.velocity.y = kJumpSpeed;
    }
    if (b.airborne) {
        b.velocity.y -= kGravity * seconds;
        b.at.y += b.velocity.y * seconds;
        if (b.at.y <= b.ground) b.at.y = b.ground, b.velocity.y = 0, b.airborne = false;
    }
    b.velocity.x = (b.at.x - from.x) / seconds;
    b.velocity.z = (b.at.z - from.z) / seconds;
}

}  // namespace worlds
}  // namespace standin
