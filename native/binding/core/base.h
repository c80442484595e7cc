// The engine's handle record and the root of every binding class.
#pragma once
#include <cstddef>
#include <cstdint>

#include "records.h"
#include "../generated/types.g.h"

namespace vantor { namespace sandbox { namespace binding {

class cObject;

// IMPORTANT: 24 bytes (table, engine object, type tag) and the destructor as the
// only virtual member. The client reads and rewrites the first word to hook the
// deleting destructor (slot 1) and calls slot 0 itself, so nothing else may be
// virtual here or in any subclass.
class sBindingBase {
public:
    sBindingBase();
    sBindingBase(sBindingBase const& other);
    virtual ~sBindingBase();

    eSandboxType getType();

    // Records come from the engine's own pool and their storage is never handed
    // back for reuse during a run: a client proxy may still hold a stale address.
    static void* operator new(std::size_t size);
    static void operator delete(void* block);

    void* m_sandboxObject;
    int32_t m_type;
};

static_assert(sizeof(void*) == 8, "the record layout assumes 64-bit pointers");

}}}  // namespace vantor::sandbox::binding
