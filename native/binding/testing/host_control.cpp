// Test controls of the engine's host-facing side: results the world makes at its
// next frame (every play-game code, any callback), the settings the world answers
// with, and the log of what the client sent.
#include <cstring>
#include <string>
#include <vector>

#include "../core/host.h"
#include "../core/standin.h"

namespace {

int callbackIndex(const char* name) {
    for (int index = 0; name != nullptr && index < standin::kCallbackCount; ++index)
        if (std::strcmp(standin::kCallbackNames[index], name) == 0) return index;
    return -1;
}

std::string textOf(const char* value) { return value == nullptr ? std::string() : std::string(value); }

}  // namespace

extern "C" {

void binding_test_resetHost() { standin::host::reset(); }

// Copies as much of the log as fits (always NUL-terminated) and answers the full length.
int binding_test_sentLog(char* buffer, int capacity) {
    const std::string& log = standin::host::sent().all();
    if (buffer != nullptr && capacity > 0) {
        const std::size_t room = static_cast<std::size_t>(capacity) - 1;
        const std::size_t copied = log.size() < room ? log.size() : room;
        std::memcpy(buffer, log.data(), copied);
        buffer[copied] = '\0';
    }
    return static_cast<int>(log.size());
}

void binding_test_clearSentLog() { standin::host::sent().clear(); }

void binding_test_queueLogin(int result, const char* info) {
    standin::host::scheduleNext([result, text = textOf(info)] { standin::host::deliverLogin(result, text); });
}

void binding_test_queueServerConfig(const char* config) {
    standin::host::scheduleNext([text = textOf(config)] { standin::host::deliverServerConfig(text); });
}

void binding_test_queuePlayGame(int code, int arg, const char* gameId) {
    standin::host::scheduleNext([code, arg, game = textOf(gameId)] { standin::host::deliverPlayGame(code, arg, game); });
}

void binding_test_queueSuitList(const char* json, int callType) {
    standin::host::scheduleNext([callType, text = textOf(json)] { standin::host::deliverSuitList(text, callType); });
}

void binding_test_queueUpload(int success) {
    standin::host::scheduleNext([success] { standin::host::deliverUpload(success); });
}

// Makes the named callback, with arguments packed as for binding_test_invokeCallback,
// from inside the next frame. Answers -1 for a name that is no callback.
int binding_test_queueCallback(const char* name, void* self, const uint8_t* args, int size) {
    const int index = callbackIndex(name);
    if (index < 0 || size < 0) return -1;
    std::vector<uint8_t> packed(args, args + size);
    packed.resize(packed.size() + 8);  // a callback without arguments still reads from a valid block
    standin::host::scheduleNext([index, self, packed] { standin::invokePacked(index, self, packed.data()); });
    return 0;
}

void binding_test_setServerAddress(const char* address) { standin::host::setServerAddress(address); }
void binding_test_setVersion(const char* version) { standin::host::setVersion(version); }
void binding_test_setClientEnv(const char* environment) { standin::host::setClientEnv(environment); }
void binding_test_setShowGender(int show) { standin::host::setShowGender(show); }
void binding_test_setKeyState(int keyCode, int state) { standin::host::setKeyState(keyCode, state); }

}  // extern "C"
