// The engine's host-facing side: what the client sent (plain entries and control
// commands), the result callbacks it handed over, and the results the world makes
// from inside its frame. Shared by host.cpp and the test controls.
#pragma once
#include <functional>
#include <string>
#include <vector>

#include "sent_log.h"

namespace standin {
namespace host {

// --- what the client sent, in order (see sent_log.h) ------------------------------
SentLog& sent();

// --- results made from inside updateSandboxes -------------------------------------
// A result is made on the first frame whose number is at least its due frame.
void scheduleAt(int dueFrame, std::function<void()> result);
void scheduleNext(std::function<void()> result);  // at the current frame's world step
// A step of a game's scripted run (play.cpp): the same, but a cancel drops it.
void scheduleGameStep(int dueFrame, std::function<void()> result);
void dropGameSteps();
// Made in every frame after the due results, until replaced; an empty one stops it.
void repeatEachFrame(std::function<void()> call);
void runDueResults();  // world.cpp calls it between the client's update and late update

// --- the result callbacks the client handed over ---------------------------------
using LoginCallback = void (*)(int result, const char* info);
using ServerConfigCallback = void (*)(const char* serverConfig);
using PlayGameCallback = void (*)(int result, int arg, const char* gameId);
using SuitListCallback = void (*)(const char* jsonData, int callType);
using UploadCallback = void (*)(int success);
using RoomIdCallback = void (*)(const char* roomId);

void deliverLogin(int result, const std::string& info);
void deliverServerConfig(const std::string& config);

// A JSON string literal of the text (quotes, backslashes and control characters escaped).
std::string jsonString(const std::string& text);

// The text of a string the client passed; a null string reads as empty.
std::string textOf(const char* value);

// --- the platform the server configuration names (platform_address.cpp) ----------
// Read from "platform_address.txt" in the storage folder when the player sandbox starts.
void readPlatformAddress(const char* storagePath);
// ",\"apiSvr\":…,\"web\":{…}" for the configuration JSON, or nothing without an address.
std::string platformConfigMembers();
const std::string& platformAddress();  // "http://127.0.0.1:PORT/", or empty without one
// The token of the last sign-in (the login entry's), empty before one and after a logout.
const std::string& signedInToken();
// The user id of the last sign-in, with which the engine joins rooms; empty like the token.
const std::string& signedInUser();
void deliverPlayGame(int code, int arg, const std::string& gameId);
void deliverSuitList(const std::string& json, int callType);  // to the callback of the last request of that type
void deliverUpload(int success);  // to the callback of the last upload

// --- settings the tests and the app give the world --------------------------------
void setServerAddress(const char* address);
void setVersion(const char* version);
void setClientEnv(const char* environment);
void setShowGender(int show);
void setKeyState(int keyCode, int state);
int keyState(int keyCode);  // the engine's state of a key: 0 when never set
bool keyHeld(int keyCode);  // its state is 1 (went down) or 2 (held), as the client counts it
// The joystick axis the client sent last (sendCommandMouseAxis), each part within -1 and 1.
struct Axis {
    float x = 0, y = 0;
};
Axis axis();
bool clientHasFocus();     // as the client last reported it
void reset();  // back to the state of a fresh process: nothing sent, nothing pending

}  // namespace host
}  // namespace standin
