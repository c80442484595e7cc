#include "keyboard.h"

#include <dlfcn.h>

namespace standin {
namespace keyboard {
namespace {

// The few X11 calls used, looked up at run time so the engine needs no display
// library to build or to run without one.
using OpenDisplay = void* (*)(const char*);
using QueryKeymap = int (*)(void*, char*);
using KeysymToKeycode = unsigned char (*)(void*, unsigned long);

constexpr unsigned long kBackQuoteKeysym = 0x60;

struct Display {
    void* connection = nullptr;
    QueryKeymap queryKeymap = nullptr;
    unsigned char backQuote = 0;
};

Display open() {
    Display display;
    void* library = dlopen("libX11.so.6", RTLD_NOW | RTLD_LOCAL);
    if (library == nullptr) return display;
    auto openDisplay = reinterpret_cast<OpenDisplay>(dlsym(library, "XOpenDisplay"));
    auto toKeycode = reinterpret_cast<KeysymToKeycode>(dlsym(library, "XKeysymToKeycode"));
    display.queryKeymap = reinterpret_cast<QueryKeymap>(dlsym(library, "XQueryKeymap"));
    if (openDisplay == nullptr || toKeycode == nullptr || display.queryKeymap == nullptr) return display;
    display.connection = openDisplay(nullptr);
    if (display.connection != nullptr) display.backQuote = toKeycode(display.connection, kBackQuoteKeysym);
    return display;
}

// Opened on first use, after the client's window has brought its display up;
// kept for the process, like the engine's own window connection.
const Display& display() {
    static const Display opened = open();
    return opened;
}

}  // namespace

bool backQuoteHeld() {
    const Display& d = display();
    if (d.connection == nullptr || d.backQuote == 0) return false;
    char keys[32] = {};
    d.queryKeymap(d.connection, keys);
    return (keys[d.backQuote / 8] & (1 << (d.backQuote % 8))) != 0;
}

}  // namespace keyboard
}  // namespace standin
