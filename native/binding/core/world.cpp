// The running world: its services, its frame loop, the scene objects by GUID,
// the worlds' hooks, and the engine members that reach them.
#include <cstddef>
#include <cstdio>
#include <cstdlib>
#include <cstring>
#include <initializer_list>
#include <string>
#include <unordered_map>

#include "avatar_store.h"
#include "bounded_log.h"
#include "console.h"
#include "host.h"
#include "play.h"
#include "resources.h"
#include "room_client.h"
#include "standin.h"
#include "world_hooks.h"
#include "../generated/classes.g.h"
#include "../generated/callbacks.g.h"
#include "../generated/plain.g.h"

using namespace vantor::sandbox::binding;

namespace {

// The services the engine brings up when it starts.
constexpr int kServiceTypes[] = {
    kType_sBindingApi,      kType_sSandbox,        kType_ssClientApi,     kType_sDebugConsoleApi,
    kType_sClientRenderApi, kType_sResourceSystem, kType_sSandboxManager,
};

struct GuidHash {
    std::size_t operator()(sGuid const& guid) const {
        std::size_t hash = guid.m_data0;
        for (uint32_t word : {guid.m_data1, guid.m_data2, guid.m_data3}) hash = hash * 1000003u ^ word;
        return hash;
    }
};

struct World {
    bool initialized = false;
    int mode = 0;
    int frames = 0;
    sBindingBase* services[kType_maxValue + 1] = {};
    std::unordered_map<sGuid, sBindingBase*, GuidHash> objectsByGuid;
    std::unordered_map<const void*, sGuid> guidOfObject;  // so a destroyed object leaves the index
    std::unordered_map<const void*, int> destructorRuns;  // per address; addresses are never reused
    standin::BoundedLog<std::string> registrationLog{4096};
    standin::WorldHooks* hooks = nullptr;  // the worlds', registered when the library loads
};

// Never destroyed: a late call during process exit must still find a live world.
World& world() {
    static auto* instance = new World();
    return *instance;
}

// The world's own per-frame work, between the client's update and late update:
// the scripted results first, so a world that a join asked for loads in the same frame.
void runWorldFrame() {
    standin::host::runDueResults();
    standin::console::update();
    standin::play::update();
    standin::worldHooks().runFrame();
    standin::avatars::update();  // after the world's frame, so a hub that loaded in it is seen at once
    standin::room::update();     // after the avatars, so the player's own is there to animate
}

}  // namespace

void initializeSandboxBinding(eApplicationMode mode) {
    World& w = world();
    w.mode = static_cast<int>(mode);
    if (w.initialized) return;
    w.initialized = true;
    for (int type : kServiceTypes) w.services[type] = standin::createRecord(type);
}

void updateSandboxes() {
    standin::call_clientUpdate();
    runWorldFrame();
    standin::call_clientLateUpdate();
    ++world().frames;
}

namespace standin {

sBindingBase* serviceRecord(int type) {
    return type >= 0 && type <= kType_maxValue ? world().services[type] : nullptr;
}

int callbackIndexOf(const char* name) {
    for (int index = 0; name != nullptr && index < kCallbackCount; ++index)
        if (std::strcmp(kCallbackNames[index], name) == 0) return index;
    return -1;
}

void setWorldHooks(WorldHooks* hooks) { world().hooks = hooks; }

WorldHooks& worldHooks() {
    WorldHooks* hooks = world().hooks;
    if (hooks == nullptr) {
        std::fputs("The stand-in engine has no worlds: nothing called setWorldHooks before the core asked for them.\n", stderr);
        std::abort();
    }
    return *hooks;
}

void noteRegistration(const char* event) { world().registrationLog.add().assign(event); }

void noteDestroyed(const void* record) {
    World& w = world();
    ++w.destructorRuns[record];
    forget(record);
    resources::forgetResource(record);
    const auto indexed = w.guidOfObject.find(record);
    if (indexed == w.guidOfObject.end()) return;
    w.objectsByGuid.erase(indexed->second);
    w.guidOfObject.erase(indexed);
}

void indexObject(sGuid guid, sBindingBase* record) {
    if (guid.isNone()) return;
    World& w = world();
    // A later object with the same GUID takes its place; the earlier one is
    // then no longer indexed, so destroying it must not drop the later one.
    sBindingBase*& slot = w.objectsByGuid[guid];
    if (slot != nullptr) w.guidOfObject.erase(slot);
    slot = record;
    w.guidOfObject[record] = guid;
}

bool editorMode() { return world().mode == static_cast<int>(kEditor); }

int frameCount() { return world().frames; }

int destructorRuns(const void* record) {
    const auto& runs = world().destructorRuns;
    const auto found = runs.find(record);
    return found == runs.end() ? 0 : found->second;
}

std::string registrationLog() { return joined(world().registrationLog, ','); }

long long droppedRegistrations() { return world().registrationLog.dropped(); }

void clearRegistrationLog() { world().registrationLog.clear(); }

}  // namespace standin

// --- the engine members written by hand ---------------------------------------
// Each counts its calls like the generated ones; the member id is looked up once.

sBindingApi* sBindingApi::getInstance() {
    constexpr int member = standin::member::sBindingApi::getInstance;
    standin::noteCall(member);
    return static_cast<sBindingApi*>(standin::serviceRecord(kType_sBindingApi));
}

sSandbox* sBindingApi::getBindingSandbox() {
    constexpr int member = standin::member::sBindingApi::getBindingSandbox;
    standin::noteCall(member);
    return static_cast<sSandbox*>(standin::serviceRecord(kType_sSandbox));
}

cObject* sSandbox::findObject(sGuid guid) {
    constexpr int member = standin::member::sSandbox::findObject;
    standin::noteCall(member);
    if (guid.isNone()) return nullptr;
    const auto& index = world().objectsByGuid;
    const auto found = index.find(guid);
    return found == index.end() ? nullptr : static_cast<cObject*>(found->second);
}

eApplicationMode sSandbox::applicationMode() {
    constexpr int member = standin::member::sSandbox::applicationMode;
    standin::noteCall(member);
    return static_cast<eApplicationMode>(world().mode);
}

sSandboxManager* sSandboxManager::_instance() {
    constexpr int member = standin::member::sSandboxManager::_instance;
    standin::noteCall(member);
    return static_cast<sSandboxManager*>(standin::serviceRecord(kType_sSandboxManager));
}

// A tick is only counted: the count is what callers of the stand-in observe.
void sSandboxManager::frameTick() {
    constexpr int member = standin::member::sSandboxManager::frameTick;
    standin::noteCall(member);
}

ssClientApi* ssClientApi::_instance() {
    constexpr int member = standin::member::ssClientApi::_instance;
    standin::noteCall(member);
    return static_cast<ssClientApi*>(standin::serviceRecord(kType_ssClientApi));
}

sDebugConsoleApi* sDebugConsoleApi::getInstance() {
    constexpr int member = standin::member::sDebugConsoleApi::getInstance;
    standin::noteCall(member);
    return static_cast<sDebugConsoleApi*>(standin::serviceRecord(kType_sDebugConsoleApi));
}

sClientRenderApi* sClientRenderApi::getInstance() {
    constexpr int member = standin::member::sClientRenderApi::getInstance;
    standin::noteCall(member);
    return static_cast<sClientRenderApi*>(standin::serviceRecord(kType_sClientRenderApi));
}
