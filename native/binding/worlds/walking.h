// How the player steers their figure: the arrow keys and W, A, S, D held in the
// key array the client sends each frame, and the joystick axis it sends. Up, W
// and a positive axis y go forward (+z, away from the hub's camera); right, D
// and a positive axis x go right (+x).
#pragma once
#include "../core/records.h"

namespace standin {
namespace worlds {

// The player's step on the ground for one frame of the given length: at most
// the walking speed, in the direction held (a key counts as a full push of the
// axis); zero when nothing is held.
vantor::sandbox::binding::sVector3 walkStep(float seconds);

}  // namespace worlds
}  // namespace standin
