// The worlds' particle effects, made through the render callbacks when a world
// loads and released when it unloads. The gallery's: a burning fire, rain,
// fireworks, a fountain, an effect of the base kind with every curve, gradient
// and burst it takes, and a custom effect built from a property tree. A
// fountain's spray: water thrown up and falling back, with a gush every two seconds.
#pragma once
#include <cstdint>

#include "../core/records.h"

namespace standin {
namespace worlds {

// Releases every effect an earlier world showed.
void releaseParticles();
void showGalleryParticles(uint32_t guidTag);
void showSpray(uint32_t guidTag, vantor::sandbox::binding::sVector3 at);

// A burst of sparks at `at` that shows nothing until the world emits it (particleEmit with the answered
// render-object id): an effect of the base kind with no steady emission, its sparks flying out from a small
// sphere and falling as they fade from gold to ember. Released with the other effects by releaseParticles.
int showSparkBurst(uint32_t guidTag, const char* name, vantor::sandbox::binding::sVector3 at);

}  // namespace worlds
}  // namespace standin
