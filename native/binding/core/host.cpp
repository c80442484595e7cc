// The engine's plain entries that the host calls (start-up, sign-in, avatars,
// environment strings; a game's steps are play.cpp's), the control commands it
// sends, and the small scripted run that answers them from inside the frame, as
// the engine does: results reach the client only on the thread that calls updateSandboxes.
#include "host.h"

#include <cmath>
#include <cstdio>
#include <deque>
#include <string>
#include <unordered_map>

#include "avatar_store.h"
#include "console.h"
#include "play.h"
#include "room_client.h"
#include "standin.h"
#include "world_hooks.h"
#include "../generated/callbacks.g.h"
#include "../generated/plain.g.h"

using namespace vantor::sandbox::binding;

namespace standin {
namespace host {
namespace {

constexpr const char* kUnreachableServer = "http://127.0.0.1:9/";

struct Pending {
    int dueFrame;
    bool scriptedGame;  // part of a game's scripted run: a cancel drops it
    std::function<void()> result;
};

struct Host {
    SentLog sent;
    std::deque<Pending> pending;
    std::function<void()> everyFrame;
    LoginCallback login = nullptr;
    ServerConfigCallback serverConfig = nullptr;
    PlayGameCallback playGame = nullptr;
    std::unordered_map<int, SuitListCallback> suitListByType;
    UploadCallback upload = nullptr;
    std::string serverAddress = kUnreachableServer;
    std::string serverName = "default";
    std::string version = "1.0.0.0";
    std::string clientEnv;
    std::string token;  // the sign-in's, with which the engine reaches the platform; empty while signed out
    std::string userId;  // the sign-in's, with which the engine joins rooms
    int showGender = 0;
    std::unordered_map<int, int> keyStates;
    Axis axis;
    bool clientHasFocus = true;  // until the client says otherwise
};

// Never destroyed, like the world: a late call during process exit must still find it.
Host& state() {
    static auto* instance = new Host();
    return *instance;
}

std::string serverConfigJson() {
    const Host& h = state();
    return "{\"name\":" + jsonString(h.serverName) + ",\"serverAddr\":" + jsonString(h.serverAddress) + platformConfigMembers() + "}";
}

// FNV-1a: lets a test check that every byte of an upload arrived without the
// stand-in keeping the bytes.
std::string fingerprint(const unsigned char* bytes, int size) {
    uint64_t hash = 1469598103934665603ull;
    for (int i = 0; bytes != nullptr && i < size; ++i) hash = (hash ^ bytes[i]) * 1099511628211ull;
    char text[17];
    std::snprintf(text, sizeof text, "%016llx", static_cast<unsigned long long>(hash));
    return text;
}

// The client's bytes live only for its call: the upload keeps a copy.
std::vector<unsigned char> copyOf(const unsigned char* bytes, int size) {
    return bytes == nullptr || size <= 0 ? std::vector<unsigned char>() : std::vector<unsigned char>(bytes, bytes + size);
}

}  // namespace

std::string textOf(const char* value) { return value == nullptr ? std::string() : std::string(value); }

std::string jsonString(const std::string& text) {
    std::string quoted = "\"";
    for (char c : text) {
        if (c == '"' || c == '\\') {
            quoted += '\\';
            quoted += c;
        } else if (static_cast<unsigned char>(c) < 0x20) {
            char escaped[8];
            std::snprintf(escaped, sizeof escaped, "\\u%04x", c);
            quoted += escaped;
        } else {
            quoted += c;
        }
    }
    return quoted + '"';
}

SentLog& sent() { return state().sent; }

void scheduleAt(int dueFrame, std::function<void()> result) {
    state().pending.push_back({dueFrame, false, std::move(result)});
}

void scheduleNext(std::function<void()> result) { scheduleAt(frameCount(), std::move(result)); }

void scheduleGameStep(int dueFrame, std::function<void()> result) {
    state().pending.push_back({dueFrame, true, std::move(result)});
}

void dropGameSteps() {
    auto& pending = state().pending;
    for (auto it = pending.begin(); it != pending.end();) it = it->scriptedGame ? pending.erase(it) : it + 1;
}

void runDueResults() {
    auto& pending = state().pending;
    // A result may schedule more; those due now run in this frame too.
    for (bool ranOne = true; ranOne;) {
        ranOne = false;
        for (auto it = pending.begin(); it != pending.end(); ++it) {
            if (it->dueFrame > frameCount()) continue;
            auto result = std::move(it->result);
            pending.erase(it);
            result();
            ranOne = true;
            break;
        }
    }
    if (state().everyFrame) state().everyFrame();
}

void repeatEachFrame(std::function<void()> call) { state().everyFrame = std::move(call); }

void deliverLogin(int result, const std::string& info) {
    if (state().login != nullptr) state().login(result, info.c_str());
}

void deliverServerConfig(const std::string& config) {
    if (state().serverConfig != nullptr) state().serverConfig(config.c_str());
}

void deliverPlayGame(int code, int arg, const std::string& gameId) {
    if (state().playGame != nullptr) state().playGame(code, arg, gameId.c_str());
}

void deliverSuitList(const std::string& json, int callType) {
    const auto& callbacks = state().suitListByType;
    const auto found = callbacks.find(callType);
    if (found != callbacks.end() && found->second != nullptr) found->second(json.c_str(), callType);
}

void deliverUpload(int success) {
    if (state().upload != nullptr) state().upload(success);
}

void setServerAddress(const char* address) { state().serverAddress = address == nullptr ? kUnreachableServer : address; }
void setVersion(const char* version) { state().version = textOf(version); }
void setClientEnv(const char* environment) { state().clientEnv = textOf(environment); }
void setShowGender(int show) { state().showGender = show; }
void setKeyState(int keyCode, int keyState) { state().keyStates[keyCode] = keyState; }

int keyState(int keyCode) {
    const auto& states = state().keyStates;
    const auto found = states.find(keyCode);
    return found == states.end() ? 0 : found->second;
}

bool keyHeld(int keyCode) {
    const int held = keyState(keyCode);
    return held == 1 || held == 2;
}

Axis axis() { return state().axis; }

bool clientHasFocus() { return state().clientHasFocus; }

const std::string& signedInToken() { return state().token; }

const std::string& signedInUser() { return state().userId; }

void reset() {
    Host& h = state();
    h = Host();
    readPlatformAddress(nullptr);
    console::reset();
    play::reset();
    avatars::reset();
    room::reset();
}

}  // namespace host
}  // namespace standin

using standin::host::sent;
using standin::host::state;

// --- plain entries --------------------------------------------------------------
extern "C" {

void initPlayerSandbox(const char* storagePath, const char* deviceInfo) {
    sent().begin("initPlayerSandbox").text(storagePath).text(deviceInfo);
    standin::host::readPlatformAddress(storagePath);
}

// An engine bound in the editor mode loads the editor's world for the local map.
void postInitPlayerSandbox(const char* mapPath, int isEditor) {
    sent().begin("postInitPlayerSandbox").text(mapPath).number(isEditor);
    if (standin::editorMode()) standin::worldHooks().loadEditorWorld();
}

void startGameServer() { sent().begin("startGameServer"); }

// The engine forgets the client's result callbacks and drops what it had not answered yet.
void quitPlayerSandbox() {
    sent().begin("quitPlayerSandbox");
    auto& h = state();
    h.login = nullptr;
    h.serverConfig = nullptr;
    h.playGame = nullptr;
    h.suitListByType.clear();
    h.upload = nullptr;
    h.pending.clear();
    standin::avatars::dropAllAnswers();
    standin::room::leave();
}

void OnGamePause(int paused) { sent().begin("OnGamePause").number(paused); }

void sandboxSetLuaDebugPath(const char* path) { sent().begin("sandboxSetLuaDebugPath").text(path); }

void setStatistics(const char* json) { sent().begin("setStatistics").text(json); }

void setLoginCallback(standin::host::LoginCallback callback) {
    sent().begin("setLoginCallback").text(callback != nullptr ? "set" : "none");
    state().login = callback;
}

void setServerConfigCallback(standin::host::ServerConfigCallback callback) {
    sent().begin("setServerConfigCallback").text(callback != nullptr ? "set" : "none");
    state().serverConfig = callback;
}

void setPlayGameCallback(standin::host::PlayGameCallback callback) {
    sent().begin("setPlayGameCallback").text(callback != nullptr ? "set" : "none");
    state().playGame = callback;
}

void chooseServerConfig(const char* name) {
    sent().begin("chooseServerConfig").text(name);
    state().serverName = standin::host::textOf(name);
}

void checkServerConfig() {
    sent().begin("checkServerConfig");
    standin::host::scheduleNext([config = standin::host::serverConfigJson()] {
        standin::host::deliverServerConfig(config);
    });
}

// Signs in whoever brings a token; an empty token fails (result 2). A sign-in
// then announces the player's new avatar items (avatar_store.h).
void login(const char* jwtToken, const char* userId, const char* account, const char* name, const char* avatar, int gender) {
    sent().begin("login").text(jwtToken).text(userId).text(account).text(name).text(avatar).number(gender);
    using standin::host::jsonString;
    using standin::host::textOf;
    const bool signedIn = !textOf(jwtToken).empty();
    state().token = textOf(jwtToken);
    state().userId = signedIn ? textOf(userId) : std::string();
    const std::string info = signedIn
        ? "{\"playerName\":" + jsonString(textOf(name)) + ",\"playerId\":" + jsonString(textOf(userId)) + "}"
        : "{\"error\":\"no token\"}";
    standin::host::scheduleNext([signedIn, info] {
        standin::host::deliverLogin(signedIn ? 1 : 2, info);
        if (signedIn) standin::avatars::announceNewItems();
    });
}

void setNickname(const char* name) { sent().begin("setNickname").text(name); }

void logout() {
    sent().begin("logout");
    state().token.clear();
    state().userId.clear();
}

int shouldShowGender() {
    sent().begin("shouldShowGender");
    return state().showGender;
}

// The avatar requests are answered from the platform (avatar_store.h); the
// callbacks are also kept for the answers a test scripts.
void UploadSuitList(const char* jsonData, standin::host::UploadCallback callback) {
    sent().begin("UploadSuitList").text(jsonData);
    state().upload = callback;
    standin::avatars::uploadSuitList(standin::host::textOf(jsonData), callback);
}

// Every request goes to the platform, so `force` changes nothing here.
void GetSuitListFromServer(standin::host::SuitListCallback callback, int callType, int force) {
    sent().begin("GetSuitListFromServer").number(callType).number(force);
    state().suitListByType[callType] = callback;
    standin::avatars::fetchSuitList(callback, callType);
}

void GetAvatarItemsListFromServer(standin::host::SuitListCallback callback, int callType) {
    sent().begin("GetAvatarItemsListFromServer").number(callType);
    state().suitListByType[callType] = callback;
    standin::avatars::fetchItemBox(callback, callType);
}

void getAvatarStringCallBack(const char* json) {
    sent().begin("getAvatarStringCallBack").text(json);
    standin::avatars::noteAnswer(json);
}

void getParticleCollectionCallback(const char* json) { sent().begin("getParticleCollectionCallback").text(json); }

void UploadAvatarHeadSnapshot(const unsigned char* bytes, int size) {
    sent().begin("UploadAvatarHeadSnapshot").number(size).text(standin::host::fingerprint(bytes, size).c_str());
    standin::avatars::uploadSnapshot("head", standin::host::copyOf(bytes, size));
}

void UploadAvatarBodySnapshot(const unsigned char* bytes, int size) {
    sent().begin("UploadAvatarBodySnapshot").number(size).text(standin::host::fingerprint(bytes, size).c_str());
    standin::avatars::uploadSnapshot("body", standin::host::copyOf(bytes, size));
}

const char* getVersion() { return state().version.c_str(); }

const char* getClientEnv() { return state().clientEnv.c_str(); }

}  // extern "C"

// --- the control commands ---------------------------------------------------------
// Each counts its calls like the generated members and writes what it received to the sent log.

void ssClientApi::sendCommandMousePos(sVector3 mousePos, sVector3 collisionPos) {
    standin::noteCall(standin::member::ssClientApi::sendCommandMousePos);
    sent().begin("sendCommandMousePos").number(mousePos.x).number(mousePos.y).number(mousePos.z)
        .number(collisionPos.x).number(collisionPos.y).number(collisionPos.z);
}

void ssClientApi::sendCommandKeycodeArray(int* keyStates, int count) {
    standin::noteCall(standin::member::ssClientApi::sendCommandKeycodeArray);
    sent().begin("sendCommandKeycodeArray").number(count).integers(keyStates, count);
    // Pairs of key code and state: the engine's key states are what the client sent last.
    for (int i = 0; keyStates != nullptr && i + 1 < count; i += 2) state().keyStates[keyStates[i]] = keyStates[i + 1];
}

void ssClientApi::sendCommandMouseWheel(int wheel) {
    standin::noteCall(standin::member::ssClientApi::sendCommandMouseWheel);
    sent().begin("sendCommandMouseWheel").number(wheel);
}

void ssClientApi::sendCommandIsMouseInClient(bool inClient) {
    standin::noteCall(standin::member::ssClientApi::sendCommandIsMouseInClient);
    sent().begin("sendCommandIsMouseInClient").number(inClient);
}

void ssClientApi::sendCommandIsFocusInClient(bool focus) {
    standin::noteCall(standin::member::ssClientApi::sendCommandIsFocusInClient);
    sent().begin("sendCommandIsFocusInClient").number(focus);
    state().clientHasFocus = focus;
}

void ssClientApi::sendCommandScreenSize(int* size, int count) {
    standin::noteCall(standin::member::ssClientApi::sendCommandScreenSize);
    sent().begin("sendCommandScreenSize").number(count).integers(size, count);
}

void ssClientApi::sendCommandMainCameraRotation(sQuaternion rotation) {
    standin::noteCall(standin::member::ssClientApi::sendCommandMainCameraRotation);
    sent().begin("sendCommandMainCameraRotation").number(rotation.x).number(rotation.y).number(rotation.z).number(rotation.w);
}

int ssClientApi::getSandboxKeyState(int keyCode) {
    standin::noteCall(standin::member::ssClientApi::getSandboxKeyState);
    return standin::host::keyState(keyCode);
}

void ssClientApi::sendUiScrollViewValue(int objId, float percent) {
    standin::noteCall(standin::member::ssClientApi::sendUiScrollViewValue);
    sent().begin("sendUiScrollViewValue").number(objId).number(percent);
}

void ssClientApi::sendSelectUiObject(int* objIds, int count) {
    standin::noteCall(standin::member::ssClientApi::sendSelectUiObject);
    sent().begin("sendSelectUiObject").number(count).integers(objIds, count);
    standin::worldHooks().editorSelected(objIds, count);
}

void ssClientApi::sendCommandAudioEnable(bool enable) {
    standin::noteCall(standin::member::ssClientApi::sendCommandAudioEnable);
    sent().begin("sendCommandAudioEnable").number(enable);
}

void ssClientApi::sendCommandKillLocalPlayer() {
    standin::noteCall(standin::member::ssClientApi::sendCommandKillLocalPlayer);
    sent().begin("sendCommandKillLocalPlayer");
}

void ssClientApi::sendCommandMenuActive(bool active) {
    standin::noteCall(standin::member::ssClientApi::sendCommandMenuActive);
    sent().begin("sendCommandMenuActive").number(active);
}

void ssClientApi::sendCommandMouseAxis(float x, float y) {
    standin::noteCall(standin::member::ssClientApi::sendCommandMouseAxis);
    sent().begin("sendCommandMouseAxis").number(x).number(y);
    state().axis = {std::fmax(-1.0f, std::fmin(1.0f, x)), std::fmax(-1.0f, std::fmin(1.0f, y))};
}

void ssClientApi::setFocusToClient(bool focus) {
    standin::noteCall(standin::member::ssClientApi::setFocusToClient);
    sent().begin("setFocusToClient").number(focus);
}
