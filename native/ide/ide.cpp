// Stand-in desktop editor library. Every entry appends one line to the call
// log: the entry's name, then its arguments as text, separated by the unit
// separator 0x1f; lines are separated by '\n'. The host calls it on the main
// thread only, so the log takes no lock.
#include <cstdio>
#include <cstring>
#include <initializer_list>
#include <string>

#include "generated/plain.g.h"

namespace {

std::string g_log;

std::string textOf(const char* value) { return value == nullptr ? std::string("(null)") : std::string(value); }

std::string numberOf(double value) {
    char buffer[64];
    std::snprintf(buffer, sizeof buffer, "%g", value);
    return buffer;
}

void record(const char* name, std::initializer_list<std::string> args = {}) {
    if (!g_log.empty()) g_log += '\n';
    g_log += name;
    for (const std::string& arg : args) {
        g_log += '\x1f';
        g_log += arg;
    }
}

}  // namespace

extern "C" {

int ideInitializeApp(const char* storagePath) {
    record("ideInitializeApp", {textOf(storagePath)});
    return 1;
}

int ideInitializeGUI(const char* installPath, int insertIntoEditorWindow, int startedFromEditor) {
    record("ideInitializeGUI", {textOf(installPath), std::to_string(insertIntoEditorWindow), std::to_string(startedFromEditor)});
    return 1;
}

int ideInitializeUIScreen(const char* mapName, int startedFromEditor, const int* screenSize) {
    const std::string width = screenSize == nullptr ? "(null)" : std::to_string(screenSize[0]);
    const std::string height = screenSize == nullptr ? "(null)" : std::to_string(screenSize[1]);
    record("ideInitializeUIScreen", {textOf(mapName), std::to_string(startedFromEditor), width, height});
    return 1;
}

void idePostInitializeApp() { record("idePostInitializeApp"); }

void idePlayLocalTest(const char* serverAddress) { record("idePlayLocalTest", {textOf(serverAddress)}); }

int ideLoopUpate(float seconds) {
    record("ideLoopUpate", {numberOf(seconds)});
    return 0;
}

void ideTerrainBusyEnd() { record("ideTerrainBusyEnd"); }

void ideQuitGUI() { record("ideQuitGUI"); }

void ideQuitApp() { record("ideQuitApp"); }

void ideQuitEditor() { record("ideQuitEditor"); }

void ideShowMainWindow(int show) { record("ideShowMainWindow", {std::to_string(show)}); }

// Test controls.

// Copies as much of the log as fits (always NUL-terminated) and answers the full length.
int ide_test_callLog(char* buffer, int capacity) {
    if (buffer != nullptr && capacity > 0) {
        const std::size_t room = static_cast<std::size_t>(capacity) - 1;
        const std::size_t copied = g_log.size() < room ? g_log.size() : room;
        std::memcpy(buffer, g_log.data(), copied);
        buffer[copied] = '\0';
    }
    return static_cast<int>(g_log.size());
}

void ide_test_clearCallLog() { g_log.clear(); }

}  // extern "C"
