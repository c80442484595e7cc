// The worlds' in-world UI, made through the client's createObject and kept in
// step through updateUI: the gallery's screen root and surface root with
// widgets of every UI kind, and the world script that answers what the client
// sends (a click changes the greeting, the stick moves the puck, an edit names
// the player); the hub's signs, each a surface root with one text, and its
// notice board.
#pragma once
#include <cstdint>
#include <string>
#include <vector>

#include "../core/base.h"

namespace standin {
namespace worlds {

// Makes the gallery's UI; `badgeTexture` is the texture id the badge image shows.
void loadUi(uint32_t guidTag, int badgeTexture);

// A text standing in the world, always facing the camera: a surface root named
// "<words> sign" holding a text widget named as its words.
struct SignPlan {
    std::string words;
    vantor::sandbox::binding::sVector3 position;
};
void loadSigns(uint32_t guidTag, const std::vector<SignPlan>& signs);

// A sign whose words the world changes as it goes (a score): the surface root "<name> sign" holding the text
// "<name>", standing at `at`, showing `words` until setSignWords gives it others.
void loadNamedSign(uint32_t guidTag, const std::string& name, const std::string& words, vantor::sandbox::binding::sVector3 at);
void setSignWords(const std::string& name, const std::string& words);
// A notice board standing in the world, facing the camera: a surface root
// named "<title> board" holding its title and one button per entry, named
// "<words> button" and labelled with the entry's words. A click on a button takes the player to the
// entry's spot, as walking there would.
struct BoardEntry {
    std::string words;
    vantor::sandbox::binding::sColor color;
    vantor::sandbox::binding::sVector3 spot;  // where the player's feet go
};
void loadBoard(uint32_t guidTag, const std::string& title, vantor::sandbox::binding::sVector3 at, const std::vector<BoardEntry>& entries);
// The client clicked the button whose engine component this is.
void noteButtonClick(const void* buttonComponent);

// A name that stands over something moving (a member's avatar): a billboard
// surface root holding one text, made and released by its owner, apart from the
// world's own UI. Moving it refreshes the root only when it went a couple of
// centimetres or more.
class FloatingText {
public:
    void show(uint32_t guidTag, uint32_t serial, const std::string& words, vantor::sandbox::binding::sVector3 at);
    void moveTo(vantor::sandbox::binding::sVector3 at);
    void release();
    int rootId() const { return _rootId; }
    int textId() const { return _textId; }

private:
    vantor::sandbox::binding::sGuid _rootGuid{}, _textGuid{};
    vantor::sandbox::binding::sBindingBase* _root = nullptr;
    vantor::sandbox::binding::sBindingBase* _text = nullptr;
    vantor::sandbox::binding::sBindingBase* _rootSurface = nullptr;
    vantor::sandbox::binding::sBindingBase* _rootTransform = nullptr;
    int _rootId = 0, _textId = 0;
    vantor::sandbox::binding::sVector3 _at{};
};

void runUiFrame(int frame);  // the UI's changes over time and the script's answers
void unloadUi();             // releases every UI object, children first
// The UI world's script reads what the client sent (noteNotification, scene.h).
void noteUiNotification(const std::string& entry);

// --- the UI editor's world ----------------------------------------------------------
// A screen root "Editor screen" with a title, a caption, a button and two boxes,
// and a surface root "Notice board" with one text. Loading puts the client into
// UI-editor mode with the screen UI under edit; F9 (the client's key array)
// moves the edit to the surface UI and back.
void loadEditorUi(uint32_t guidTag);
void runEditorFrame();
// What the client sent to the UI editor's world: the selection (render-object
// ids) and each drag result of a widget component, which the world applies to
// its own values and sends back through updateUI. Each makes one line of the
// editor log, which also goes to the debug console and the standard output.
void noteEditorSelection(const int* objIds, int count);
void applyEditorDrag(const void* widgetComponent, float x, float y, float width, float height, float angleZ, bool end);
// The editor log's lines, oldest first, joined with '\n'; and clearing it.
std::string editorLog();
void clearEditorLog();

}  // namespace worlds
}  // namespace standin
