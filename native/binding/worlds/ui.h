// The hub's in-world UI: a screen root and a surface root with widgets of
// every UI kind, made through the client's createObject and kept in step
// through updateUI, and the world script that answers what the client sends
// (a click changes the greeting, the stick moves the puck, an edit names the
// player).
#pragma once
#include <cstdint>
#include <string>

namespace standin {
namespace worlds {

// Makes the UI of a world; `badgeTexture` is the texture id the badge image shows.
void loadUi(uint32_t guidTag, int badgeTexture);
void runUiFrame(int frame);  // the UI's changes over time and the script's answers
void unloadUi();             // releases every UI object, children first
// The UI world's script reads what the client sent (noteNotification, scene.h).
void noteUiNotification(const std::string& entry);

}  // namespace worlds
}  // namespace standin
