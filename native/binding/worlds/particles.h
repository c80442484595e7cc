// The gallery's particle effects, made through the render callbacks when the gallery
// loads and released when it unloads: a burning fire, rain, fireworks, a
// fountain, an effect of the base kind with every curve, gradient and burst
// it takes, and a custom effect built from a property tree.
#pragma once
#include <cstdint>

#include "../core/records.h"

namespace standin {
namespace worlds {

// Releases what an earlier world showed, then shows the effects when `show`.
void showParticles(bool show, uint32_t guidTag);

// A burst of sparks at `at` that shows nothing until the world emits it (particleEmit with the answered
// render-object id): an effect of the base kind with no steady emission, its sparks flying out from a small
// sphere and falling as they fade from gold to ember. Released with the other effects by showParticles.
int showSparkBurst(uint32_t guidTag, const char* name, vantor::sandbox::binding::sVector3 at);

}  // namespace worlds
}  // namespace standin
