// The values the generated members answer, and how often each member ran.
// Main thread only, like the engine calls it. Reads sit on the client's hot
// path, so they only look up and copy; they never allocate.
#include <atomic>
#include <string>
#include <unordered_map>
#include <vector>

#include "standin.h"

namespace standin {

namespace {

struct Value {
    std::string data;  // the raw bytes, or the text
    bool isText = false;
};

using Members = std::unordered_map<int, Value>;

// Never destroyed: a late call during process exit must still find a live map.
std::unordered_map<const void*, Members>& objects() {
    static auto* map = new std::unordered_map<const void*, Members>();
    return *map;
}

std::vector<int>& callCounts() {
    static auto* counts = new std::vector<int>(static_cast<std::size_t>(kMemberCount), 0);
    return *counts;
}

// The object read or written last, with its members: the client reads an object's members one after
// another, so most reads find their object here without hashing. The map's entries stay where they are
// while others come and go; forgetting any object makes every thread's last object stale. One per
// thread, so that a read on another thread (a test's, a worker's) never takes or spoils this one.
struct LastObject {
    const void* self = nullptr;
    Members* members = nullptr;
    unsigned long long forgets = 0;
};

std::atomic<unsigned long long> g_forgets{0};
thread_local LastObject t_last;

Members* lastMembers(const void* self) {
    return t_last.members != nullptr && t_last.self == self && t_last.forgets == g_forgets.load(std::memory_order_relaxed) ? t_last.members
                                                                                                                            : nullptr;
}

Members* membersOf(const void* self) {
    if (Members* last = lastMembers(self)) return last;
    auto& map = objects();
    const auto object = map.find(self);
    if (object == map.end()) return nullptr;
    t_last = {self, &object->second, g_forgets.load(std::memory_order_relaxed)};
    return t_last.members;
}

Members& membersToWrite(const void* self) {
    if (Members* last = lastMembers(self)) return *last;
    Members& members = objects()[self];
    t_last = {self, &members, g_forgets.load(std::memory_order_relaxed)};
    return members;
}

const Value* find(const void* self, int member) {
    Members* members = membersOf(self);
    if (members == nullptr) return nullptr;
    const auto value = members->find(member);
    return value == members->end() ? nullptr : &value->second;
}

}  // namespace

void readBytes(const void* self, int member, void* out, std::size_t size) {
    std::memset(out, 0, size);
    const Value* value = find(self, member);
    if (value == nullptr || value->isText) return;
    std::memcpy(out, value->data.data(), value->data.size() < size ? value->data.size() : size);
}

const char* readString(const void* self, int member) {
    const Value* value = find(self, member);
    return value != nullptr && value->isText ? value->data.c_str() : nullptr;
}

// A null object is never written: it must keep reading as zeros.
void writeBytes(const void* self, int member, const void* data, std::size_t size) {
    if (self == nullptr) return;
    Value& value = membersToWrite(self)[member];
    if (data != nullptr)
        value.data.assign(static_cast<const char*>(data), size);
    else
        value.data.assign(size, '\0');
    value.isText = false;
}

void writeString(const void* self, int member, const char* text) {
    if (self == nullptr) return;
    if (text == nullptr) {
        if (Members* members = membersOf(self)) members->erase(member);
        return;
    }
    Value& value = membersToWrite(self)[member];
    value.data = text;
    value.isText = true;
}

void forget(const void* self) {
    g_forgets.fetch_add(1, std::memory_order_relaxed);
    objects().erase(self);
}

void noteCall(int member) {
    auto& counts = callCounts();
    if (member >= 0 && static_cast<std::size_t>(member) < counts.size()) ++counts[member];
}

int callCount(int member) {
    const auto& counts = callCounts();
    return member >= 0 && static_cast<std::size_t>(member) < counts.size() ? counts[member] : 0;
}

}  // namespace standin
