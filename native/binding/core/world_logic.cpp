// The world-logic members the stand-in writes by hand.
#include <cstddef>

#include "standin.h"
#include "../generated/classes.g.h"

namespace vantor { namespace sandbox { namespace binding {

// The archetype's raw bytes are what the world stored under this member. The
// engine fills exactly the count it is given, so a caller's buffer beyond that
// count stays as it was; a null buffer or a count below 1 writes nothing.
void sArchetypeStreamResource::getRawData(unsigned char* buffer, int count) {
    constexpr int member = standin::member::sArchetypeStreamResource::getRawData;
    standin::noteCall(member);
    if (buffer == nullptr || count < 1) return;
    standin::readBytes(this, member, buffer, static_cast<std::size_t>(count));
}

}}}  // namespace vantor::sandbox::binding
