// Entries the client's tests use to set up the world and look inside it.
// They are no part of the engine's surface; the client itself never calls them.
#include <climits>
#include <cstring>

#include "../core/standin.h"
#include "copy_text.h"

using vantor::sandbox::binding::sBindingBase;
using vantor::sandbox::binding::sGuid;

extern "C" {

// A scene object as the world would load it: findable by its GUID, answering
// that GUID and its name from its members.
void* binding_test_createObject(int type, sGuid guid, const char* name) {
    sBindingBase* record = standin::createRecord(type);
    if (record == nullptr) return nullptr;
    standin::indexObject(guid, record);
    standin::writeBytes(record, standin::member::cObject::__return_first_param_getGuid, &guid, sizeof guid);
    standin::writeString(record, standin::member::cObject::name, name);
    return record;
}

void* binding_test_createRecord(int type) { return standin::createRecord(type); }

// The object answers the component from the getter of its class and from the
// getters of every ancestor class that has one (get_sCollider finds a box
// collider too).
void* binding_test_addComponent(void* object, int componentType) {
    sBindingBase* component = standin::createRecord(componentType);
    if (component == nullptr) return nullptr;
    for (int type = componentType; type >= 0; type = standin::baseTypeOf(type)) {
        const int getter = standin::componentGetterOf(type);
        if (getter >= 0) standin::writeBytes(object, getter, &component, sizeof component);
    }
    return component;
}

int binding_test_setValue(void* record, const char* memberKey, const void* data, int size) {
    const int member = standin::memberIdOf(memberKey);
    if (member < 0 || size < 0) return -1;
    standin::writeBytes(record, member, data, static_cast<std::size_t>(size));
    return 0;
}

int binding_test_setString(void* record, const char* memberKey, const char* text) {
    const int member = standin::memberIdOf(memberKey);
    if (member < 0) return -1;
    standin::writeString(record, member, text);
    return 0;
}

int binding_test_setPointer(void* record, const char* memberKey, void* value) {
    return binding_test_setValue(record, memberKey, &value, sizeof value);
}

// The engine's way of destroying an object; the client's hook on the deleting
// destructor sees exactly this call.
void binding_test_destroy(void* record) { delete static_cast<sBindingBase*>(record); }

int binding_test_destructorRuns(void* record) { return standin::destructorRuns(record); }

int binding_test_callCount(const char* memberKey) {
    const int member = standin::memberIdOf(memberKey);
    return member < 0 ? -1 : standin::callCount(member);
}

// A callback looked up once by name, for a caller that makes it many times
// (the benchmarks): its handle, or -1 for a name that is no callback.
int binding_test_callbackHandle(const char* name) { return standin::callbackIndexOf(name); }

// Makes the callback of a handle on `self` (its service's record when null).
// Answers INT32_MIN for a handle that is no callback, since every int is a
// possible callback result.
int binding_test_invokeHandle(int handle, void* self, const uint8_t* args) {
    return handle < 0 || handle >= standin::kCallbackCount ? INT32_MIN : standin::invokePacked(handle, self, args);
}

// Makes the callback `count` times from one native loop, as the engine does
// when it sends objects one by one: call i reads its arguments at
// args + i * stride. Answers the last result (0 for no call), INT32_MIN for a
// handle that is no callback.
int binding_test_invokeHandleRepeated(int handle, void* self, const uint8_t* args, int stride, int count) {
    if (handle < 0 || handle >= standin::kCallbackCount) return INT32_MIN;
    int result = 0;
    for (int i = 0; i < count; ++i) result = standin::invokePacked(handle, self, args + static_cast<std::ptrdiff_t>(i) * stride);
    return result;
}

// The same, by the callback's name.
int binding_test_invokeCallback(const char* name, void* self, const uint8_t* args) {
    return binding_test_invokeHandle(standin::callbackIndexOf(name), self, args);
}

int binding_test_isRegistered(const char* name) {
    const int index = standin::callbackIndexOf(name);
    if (index < 0) return -1;
    return standin::g_callbacks[index] != nullptr ? 1 : 0;
}

int binding_test_registrationLog(char* buffer, int capacity) {
    return standin::copyText(standin::registrationLog(), buffer, capacity);
}

long long binding_test_registrationLogDropped() { return standin::droppedRegistrations(); }

void binding_test_clearRegistrationLog() { standin::clearRegistrationLog(); }

int binding_test_frameCount() { return standin::frameCount(); }

void* binding_test_serviceRecord(int type) { return standin::serviceRecord(type); }

// The record's table pointer, to see whether the client's hook is installed.
void* binding_test_currentTable(void* record) {
    void* table;
    std::memcpy(&table, record, sizeof table);
    return table;
}

}  // extern "C"
