// The engine's debug console as the engine drives it: it asks the client to build
// the window once the callbacks are there, sends its log lines, toggles the window
// on the console key, and keeps a status line in the channel area while shown.
#pragma once
#include <string>

namespace standin {
namespace console {

// Once per updateSandboxes, before the world's frame.
void update();

// A log line of a level the console shows ("Error", "Warning", "Print", or any
// other, which lands in "All" only). Dropped while the client has not registered.
void log(const char* level, const std::string& line);

// The key the engine's console listens to, in the platform's key numbering (the
// back quote); held when either the engine's keyboard or the client reports it.
constexpr int kConsoleKey = 96;

void reset();  // back to a fresh process: not asked to build, hidden

}  // namespace console
}  // namespace standin
