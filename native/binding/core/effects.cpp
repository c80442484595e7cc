// The effect members the generator leaves to the stand-in: the particle records'
// constructors and the readers that take an index (bones, property-tree children).
#include <cstring>

#include "../generated/classes.g.h"
#include "standin.h"

namespace vantor { namespace sandbox { namespace binding {

// The engine keeps the caller's arrays by address, as it does for the curves.
sAlphaGradient::sAlphaGradient(float const* alphas, float const* times, float alpha, int count, int mode)
    : mode(mode), count(count), alpha(alpha), alphas(alphas), times(times) {}

sParticleBurstData::sParticleBurstData(float const* times, float const* countX, float const* countY,
                                       float const* cycles, float const* intervals, float const* probability,
                                       int count)
    : count(count), times(times), countX(countX), countY(countY), cycles(cycles), intervals(intervals),
      probability(probability) {}

// Copy constructors stay implicit so the records stay trivially copyable; the
// exported names are bound to plain functions that copy the bytes whole.
void copyAlphaGradient(sAlphaGradient* self, sAlphaGradient const* other)
    __asm__("_ZN6vantor7sandbox7binding14sAlphaGradientC2ERKS2_");
void copyAlphaGradient(sAlphaGradient* self, sAlphaGradient const* other) {
    std::memcpy(static_cast<void*>(self), other, sizeof *self);
}
void copyBurstData(sParticleBurstData* self, sParticleBurstData const* other)
    __asm__("_ZN6vantor7sandbox7binding18sParticleBurstDataC2ERKS2_");
void copyBurstData(sParticleBurstData* self, sParticleBurstData const* other) {
    std::memcpy(static_cast<void*>(self), other, sizeof *self);
}

namespace {

// An indexed member's value is an array of elements, one per index, as a world or
// a test wrote it; an index outside what the stand-in holds reads as zeros.
constexpr int kIndexedElements = 256;

template <class T> T elementAt(const void* self, int member, int index) {
    T element;
    std::memset(static_cast<void*>(&element), 0, sizeof element);
    if (index < 0 || index >= kIndexedElements) return element;
    static thread_local T elements[kIndexedElements];
    standin::readBytes(self, member, elements, sizeof elements);
    return elements[index];
}
}  // namespace

void sAnimationComponent::__return_first_param_getBonePosition(sVector3& out, int _1) {
    constexpr int id = standin::member::sAnimationComponent::__return_first_param_getBonePosition;
    standin::noteCall(id);
    out = elementAt<sVector3>(this, id, _1);
}

void sAnimationComponent::__return_first_param_getBoneRotation(sQuaternion& out, int _1) {
    constexpr int id = standin::member::sAnimationComponent::__return_first_param_getBoneRotation;
    standin::noteCall(id);
    out = elementAt<sQuaternion>(this, id, _1);
}

void sAnimationComponent::__return_first_param_getBoneScale(sVector3& out, int _1) {
    constexpr int id = standin::member::sAnimationComponent::__return_first_param_getBoneScale;
    standin::noteCall(id);
    out = elementAt<sVector3>(this, id, _1);
}

// Null for an index the node has no child at, whatever its propCount says.
sParticlePropertyNode* sParticlePropertyNode::getChild(int index) {
    constexpr int id = standin::member::sParticlePropertyNode::getChild;
    standin::noteCall(id);
    return elementAt<sParticlePropertyNode*>(this, id, index);
}

}}}  // namespace vantor::sandbox::binding
