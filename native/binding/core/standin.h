// What the generated member definitions and callback plumbing rely on.
// The store keeps one value per (engine object, member): the world and the
// tests write them, the generated getters read them.
#pragma once
#include <cstddef>
#include <cstdint>
#include <cstring>
#include <string>

#include "base.h"
#include "../generated/member_ids.g.h"  // standin::member::<Class>::<member>, the ids below

namespace standin {

using vantor::sandbox::binding::sBindingBase;

// --- values per engine object --------------------------------------------
// Unknown objects (including a null `this`) and unset members read as zero.
void readBytes(const void* self, int member, void* out, std::size_t size);
const char* readString(const void* self, int member);  // null when unset
void writeBytes(const void* self, int member, const void* data, std::size_t size);
void writeString(const void* self, int member, const char* text);  // null clears to null
void forget(const void* self);  // drops every value of a destroyed object

template <class T> T read(const void* self, int member) {
    T value;
    std::memset(&value, 0, sizeof value);
    readBytes(self, member, &value, sizeof value);
    return value;
}

template <class T> void write(const void* self, int member, T value) { writeBytes(self, member, &value, sizeof value); }

// --- call counts per member entry ------------------------------------------
void noteCall(int member);
int callCount(int member);

// --- generated tables (members.g.cpp, types.g.cpp) -------------------------
extern const char* const kMemberKeys[];  // "Class::member" (overloads get "#n")
extern const int kMemberCount;
int memberIdOf(const char* key);  // -1 when unknown
sBindingBase* createRecord(int type);  // null for a type that is no class
int baseTypeOf(int type);  // -1 at the root and for non-classes
int componentGetterOf(int componentType);  // member id of cObject::get_<Class>, -1 when none

// --- callbacks (callbacks.g.cpp) ------------------------------------------
extern const int kCallbackCount;
extern const char* const kCallbackNames[];
extern const int kCallbackServices[];  // eSandboxType of the service each callback belongs to
extern void* g_callbacks[];
void registerCallback(int index, void* fn);  // logs "+name"
void unregisterCallback(int index);  // logs "-name"
// Makes callback `index` on `self` (its service record when null) with arguments
// packed in 8-byte slots (records take their size rounded up to 8). Answers the
// int result, 0 for void callbacks and for callbacks nobody registered.
int invokePacked(int index, void* self, const uint8_t* args);
int callbackIndexOf(const char* name);  // -1 for a null name and for a name that is no callback

// --- the world (world.cpp) ------------------------------------------------
// Service records live for the whole run; null before initializeSandboxBinding.
sBindingBase* serviceRecord(int type);
bool editorMode();  // the engine was bound in the editor mode (kEditor)
void noteRegistration(const char* event);  // appends to the registration log
void noteDestroyed(const void* record);  // called by ~sBindingBase

// --- what the test controls set up and inspect (world.cpp) -------------------
void indexObject(vantor::sandbox::binding::sGuid guid, sBindingBase* record);  // an all-zero GUID is not indexed
int frameCount();
int destructorRuns(const void* record);
std::string registrationLog();  // the newest events, oldest first, joined with ','
long long droppedRegistrations();  // how many older events the log no longer holds, since the last clear
void clearRegistrationLog();

}  // namespace standin
