// The handle record's own members and the pool its storage comes from.
#include "base.h"

#include <cstdlib>
#include <mutex>
#include <new>

#include "standin.h"

namespace vantor { namespace sandbox { namespace binding {

namespace {

// The pool is a bump arena: blocks are never handed back, so the address of a
// destroyed record stays a tombstone (its table and fields as the destructor
// left them) instead of becoming some other record a stale proxy would reach.
constexpr std::size_t kChunkSize = 64 * 1024;
constexpr std::size_t kBlockAlign = 16;
static_assert(alignof(std::max_align_t) >= kBlockAlign, "malloc must hand out 16-byte aligned chunks");

std::mutex g_poolMutex;
unsigned char* g_poolNext = nullptr;
std::size_t g_poolLeft = 0;

void* allocateBlock(std::size_t size) {
    const std::size_t block = (size + kBlockAlign - 1) & ~(kBlockAlign - 1);
    std::lock_guard<std::mutex> lock(g_poolMutex);
    if (block > g_poolLeft) {
        // The tail of the previous chunk is simply abandoned; records are small
        // and all the same size, so little is lost.
        const std::size_t chunk = block > kChunkSize ? block : kChunkSize;
        g_poolNext = static_cast<unsigned char*>(std::malloc(chunk));
        if (g_poolNext == nullptr) {
            g_poolLeft = 0;
            throw std::bad_alloc();
        }
        g_poolLeft = chunk;
    }
    void* result = g_poolNext;
    g_poolNext += block;
    g_poolLeft -= block;
    return result;
}

}  // namespace

sBindingBase::sBindingBase() : m_sandboxObject(nullptr), m_type(kType_sBindingBase) {}

sBindingBase::sBindingBase(sBindingBase const& other)
    : m_sandboxObject(other.m_sandboxObject), m_type(other.m_type) {}

sBindingBase::~sBindingBase() { standin::noteDestroyed(this); }

eSandboxType sBindingBase::getType() {
    // The client may call through a null record. A plain `this == nullptr` draws
    // a warning and invites the optimizer to drop it, so the address is read
    // back through a volatile.
    const void* volatile self = this;
    if (self == nullptr) return static_cast<eSandboxType>(0);
    return static_cast<eSandboxType>(m_type);
}

void* sBindingBase::operator new(std::size_t size) { return allocateBlock(size); }

// Storage is reclaimed only when the process ends; see allocateBlock.
void sBindingBase::operator delete(void*) {}

}}}  // namespace vantor::sandbox::binding
