#include "console.h"

#include <cstdio>

#include "host.h"
#include "keyboard.h"
#include "standin.h"
#include "world_hooks.h"
#include "../generated/callbacks.g.h"

namespace standin {
namespace console {
namespace {

struct Console {
    bool askedToBuild = false;
    bool shown = false;      // what the engine last asked for; the client builds the window hidden
    bool keyWasHeld = false;
};

Console& state() {
    static auto* instance = new Console();
    return *instance;
}

bool registered() { return g_callbacks[cb_initConsole] != nullptr; }

bool consoleKeyHeld() {
    const int reported = host::keyState(kConsoleKey);
    if (reported == 1 || reported == 2) return true;
    return host::clientHasFocus() && keyboard::backQuoteHeld();
}

// The channel area shows what the world is doing; it is redrawn from scratch at
// every update, so the line is sent again each frame while the window is shown.
void sendStatus() {
    const WorldHooks& hooks = worldHooks();
    char line[96];
    std::snprintf(line, sizeof line, "%s · frame %d", hooks.loadedWorldName(), hooks.worldFrame());
    call_channelLog(line, 0, 0);
    call_clientUpdateConsole();
}

}  // namespace

void update() {
    Console& c = state();
    if (!registered()) {
        c.askedToBuild = false;
        return;
    }
    if (!c.askedToBuild) {
        call_initConsole();
        c.askedToBuild = true;
        c.shown = false;
        log("Print", "Debug console ready: the ` key shows and hides it.\n");
    }
    const bool held = consoleKeyHeld();
    if (held && !c.keyWasHeld) {
        call_switchConsole();
        c.shown = !c.shown;
        // The last status line goes away with the window.
        if (!c.shown) call_clientUpdateConsole();
    }
    c.keyWasHeld = held;
    if (c.shown) sendStatus();
}

void log(const char* level, const std::string& line) {
    if (registered()) call_debugLog(level, line.c_str());
}

void reset() { state() = Console(); }

}  // namespace console
}  // namespace standin
