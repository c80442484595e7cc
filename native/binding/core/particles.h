// The two particle records the engine writes into client memory by address.
#pragma once
#include <cstddef>
#include <cstdint>

namespace vantor { namespace sandbox { namespace binding {

// IMPORTANT: byte for byte what the client reads (32 and 56 bytes, 8-byte aligned).
// The arrays stay the engine's; a copy copies the addresses, never the floats.
struct sAlphaGradient {
    int32_t mode;   // 0: one alpha for the whole lifetime; otherwise `count` keys
    int32_t count;
    float alpha;
    float const* alphas;  // at 16, after 4 bytes of padding
    float const* times;
    sAlphaGradient() = default;
    sAlphaGradient(float const* alphas, float const* times, float alpha, int count, int mode);
};

struct sParticleBurstData {
    int32_t count;  // bursts; element i of every array describes burst i
    float const* times;  // at 8, after 4 bytes of padding
    float const* countX;
    float const* countY;
    float const* cycles;
    float const* intervals;
    float const* probability;
    sParticleBurstData() = default;
    sParticleBurstData(float const* times, float const* countX, float const* countY, float const* cycles,
                       float const* intervals, float const* probability, int count);
};

static_assert(sizeof(sAlphaGradient) == 32 && offsetof(sAlphaGradient, alpha) == 8 &&
                  offsetof(sAlphaGradient, alphas) == 16 && offsetof(sAlphaGradient, times) == 24,
              "alpha gradient layout");
static_assert(sizeof(sParticleBurstData) == 56 && offsetof(sParticleBurstData, times) == 8 &&
                  offsetof(sParticleBurstData, probability) == 48,
              "burst table layout");

}}}  // namespace vantor::sandbox::binding
