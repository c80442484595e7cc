// The gallery's particle effects, made through the render callbacks when the gallery
// loads and released when it unloads: a burning fire, rain, fireworks, a
// fountain, an effect of the base kind with every curve, gradient and burst
// it takes, and a custom effect built from a property tree.
#pragma once
#include <cstdint>

namespace standin {
namespace worlds {

// Releases what an earlier world showed, then shows the effects when `show`.
void showParticles(bool show, uint32_t guidTag);

}  // namespace worlds
}  // namespace standin
