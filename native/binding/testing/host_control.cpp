// Test controls of the engine's host-facing side: results the world makes at its
// next frame (every play-game code, any callback, a lost connection), the
// settings the world answers with, and the log of what the client sent.
#include <string>
#include <vector>

#include "../core/avatar_store.h"
#include "../core/host.h"
#include "../core/play.h"
#include "../core/standin.h"
#include "copy_text.h"

using standin::host::textOf;

extern "C" {

void binding_test_resetHost() { standin::host::reset(); }

int binding_test_sentLog(char* buffer, int capacity) { return standin::copyText(standin::host::sent().all(), buffer, capacity); }

// How many of the oldest entries the log no longer holds, since the last clear.
long long binding_test_sentLogDropped() { return standin::host::sent().dropped(); }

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

// A scripted answer stands in for the platform's: the platform's answers to
// the requests of that call type (or to uploads) made so far are dropped.
void binding_test_queueSuitList(const char* json, int callType) {
    standin::avatars::dropSuitListAnswers(callType);
    standin::host::scheduleNext([callType, text = textOf(json)] { standin::host::deliverSuitList(text, callType); });
}

void binding_test_queueUpload(int success) {
    standin::avatars::dropUploadAnswers();
    standin::host::scheduleNext([success] { standin::host::deliverUpload(success); });
}

// Makes the named callback, with arguments packed as for binding_test_invokeCallback,
// from inside the next frame. Answers -1 for a name that is no callback.
int binding_test_queueCallback(const char* name, void* self, const uint8_t* args, int size) {
    const int index = standin::callbackIndexOf(name);
    if (index < 0 || size < 0) return -1;
    std::vector<uint8_t> packed(args, args + size);
    packed.resize(packed.size() + 8);  // a callback without arguments still reads from a valid block
    standin::host::scheduleNext([index, self, packed] { standin::invokePacked(index, self, packed.data()); });
    return 0;
}

// Makes the callback of a handle (binding_test_callbackHandle) from inside every
// frame from now on, reading its arguments at `args`, which the caller keeps
// alive and may change between frames; a handle that is no callback stops it.
void binding_test_repeatEachFrame(int handle, void* self, const uint8_t* args) {
    if (handle < 0 || handle >= standin::kCallbackCount) {
        standin::host::repeatEachFrame(nullptr);
        return;
    }
    standin::host::repeatEachFrame([handle, self, args] { standin::invokePacked(handle, self, args); });
}

// Loses the connection of the running hub or game at the next frame, as the
// connection key does: code 18 with the reason. Answers 1 when a hub or game runs
// now, 0 when nothing does (the frame then reports nothing).
int binding_test_closeConnection(int reason) {
    standin::host::scheduleNext([reason] { standin::play::closeConnection(reason); });
    return standin::play::running() ? 1 : 0;
}

// While non-zero, every room the client asks to play in is refused (code 11).
void binding_test_refuseRooms(int refuse) { standin::play::refuseRooms(refuse != 0); }

void binding_test_setServerAddress(const char* address) { standin::host::setServerAddress(address); }
void binding_test_setVersion(const char* version) { standin::host::setVersion(version); }
void binding_test_setClientEnv(const char* environment) { standin::host::setClientEnv(environment); }
void binding_test_setShowGender(int show) { standin::host::setShowGender(show); }
void binding_test_setKeyState(int keyCode, int state) { standin::host::setKeyState(keyCode, state); }

}  // extern "C"
