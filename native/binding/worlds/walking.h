// How the player steers their figure: the arrow keys and W, A, S, D held in the
// key array the client sends each frame, and the joystick axis it sends. Up, W
// and a positive axis y go forward (+z, away from the hub's camera); right, D
// and a positive axis x go right (+x).
#pragma once
#include <cstdint>

#include "../core/records.h"

namespace standin {
namespace worlds {

// The length of one world frame: the worlds move by frames, not by the clock.
constexpr float kWorldFrameSeconds = 1.0f / 60.0f;
// How far from the hub's centre the player may walk, along x and along z.
constexpr float kPavingReach = 10.5f;

// The player's step on the ground for one frame of the given length: at most
// the walking speed, in the direction held (a key counts as a full push of the
// axis); zero when nothing is held.
vantor::sandbox::binding::sVector3 walkStep(float seconds);

// Where something that walks with the player stands after one frame's step
// from `at`, kept on the paving, and the way it then faces (only when it moved).
struct Stride {
    vantor::sandbox::binding::sVector3 at;
    vantor::sandbox::binding::sQuaternion facing;
    bool moved;
};
Stride strideFrom(vantor::sandbox::binding::sVector3 at, float seconds);

// The player's body as the engine's controller moves it, one per engine: it
// walks by strides and jumps on Space (from the ground only), falling back
// under gravity. Its feet start where the loaded world puts the player.
struct Body {
    vantor::sandbox::binding::sVector3 at{};  // the feet
    vantor::sandbox::binding::sQuaternion facing{0, 0, 0, 1};
    float yawDegrees = 0;                     // about +y, 0 facing +z
    vantor::sandbox::binding::sVector3 velocity{};  // over the last step, metres a second
    bool airborne = false;
    float ground = 0;  // the height the feet stand at when not airborne
};
const Body& playerBody();
void placePlayer(vantor::sandbox::binding::sVector3 feet);
// Players who enter one room are given spots of their own around the world's
// spawn point by the member id the room welcomed them with (0 once the room is
// gone): every ninth stands on the point, the others on a ring round it. A
// player still standing where the world put them is stepped aside at once, one
// already walking stays; a world loaded later puts the player on the spot.
constexpr float kSpawnRingRadius = 1.5f;
constexpr uint32_t kSpawnSpots = 9;
void spreadFromSpawn(uint32_t member);
// Takes the player's feet, on the ground, to a spot (kept on the paving) at once, as a board's touch does.
void sendPlayerTo(vantor::sandbox::binding::sVector3 spot);
void stepPlayer(float seconds);  // once per world frame

}  // namespace worlds
}  // namespace standin
