// The worlds' in-world UI and the script that answers it (see ui.h).
#include "ui.h"

#include <cmath>
#include <cstdio>
#include <cstring>
#include <vector>

#include "../core/bounded_log.h"
#include "../core/console.h"
#include "../core/host.h"
#include "../core/standin.h"
#include "../generated/callbacks.g.h"
#include "../generated/classes.g.h"
#include "walking.h"

using namespace vantor::sandbox::binding;
namespace member = standin::member;

namespace standin {
namespace worlds {
namespace {

sBindingBase* attach(sBindingBase* object, int componentType) {
    sBindingBase* component = createRecord(componentType);
    for (int type = componentType; type >= 0; type = baseTypeOf(type)) {
        const int getter = componentGetterOf(type);
        if (getter >= 0) writeBytes(object, getter, &component, sizeof component);
    }
    return component;
}

struct UiThing {
    std::string name;
    sGuid guid{};
    cObject* record = nullptr;
    sBindingBase* render = nullptr;
    sBindingBase* component = nullptr;  // the kind's own component (a widget, screen or surface component)
    sBindingBase* transform = nullptr;
    int id = 0;
};

// Which root the UI editor edits in the editor's world.
enum class EditedRoot { kNone, kScreen, kSurface };

// A button of a board and where a click on it takes the player.
struct BoardButton {
    const sBindingBase* component;
    sVector3 spot;
};

struct UiState {
    uint32_t guidTag = 0;
    EditedRoot edited = EditedRoot::kNone;
    bool switchKeyWasHeld = false;
    uint32_t nextGuid = 0x100;
    std::vector<UiThing> things;  // parents before children
    UiThing puck;
    int clicks = 0, handledClicks = 0;
    float stickX = 0, stickY = 0;
    sVector3 puckPosition{2, 0.4f, -7};
    std::string playerName, shownName;
    std::vector<BoardButton> boardButtons;
    bool loaded = false;
};

UiState& ui() {
    static auto* state = new UiState();
    return *state;
}

UiThing* named(const char* name) {
    for (auto& t : ui().things)
        if (t.name == name) return &t;
    return nullptr;
}

// --- making ------------------------------------------------------------------------

UiThing build(const char* name, int type, int componentType, sGuid guid, cObject* parent) {
    UiThing thing;
    thing.name = name;
    thing.guid = guid;
    thing.record = static_cast<cObject*>(createRecord(type));
    indexObject(thing.guid, thing.record);
    write(thing.record, member::cObject::__return_first_param_getGuid, thing.guid);
    writeString(thing.record, member::cObject::name, name);
    thing.render = attach(thing.record, kType_sRenderComponent);
    thing.component = attach(thing.record, componentType);
    thing.transform = attach(thing.record, kType_sTransform);
    if (parent != nullptr) write(thing.transform, member::sTransform::parentObject, parent);
    return thing;
}

UiThing& make(const char* name, int type, int componentType, const char* parent) {
    UiState& s = ui();
    const UiThing* up = parent != nullptr ? named(parent) : nullptr;
    s.things.push_back(build(name, type, componentType, {s.guidTag, 0x0071, 0, s.nextGuid++}, up != nullptr ? up->record : nullptr));
    return s.things.back();
}

// Anchors as the engine keeps them: x of both corners, then y of both.
void place(UiThing& t, sVector2 anchorMin, sVector2 anchorMax, sVector2 pivot, sVector2 offset, sVector2 size) {
    write(t.component, member::sUiWidgetComponent::__return_first_param_api_getAnchorsX, sVector2{anchorMin.x, anchorMax.x});
    write(t.component, member::sUiWidgetComponent::__return_first_param_api_getAnchorsY, sVector2{anchorMin.y, anchorMax.y});
    write(t.component, member::sUiWidgetComponent::__return_first_param_api_getPivot, pivot);
    write(t.component, member::sUiWidgetComponent::__return_first_param_api_getOffset, offset);
    write(t.component, member::sUiWidgetComponent::__return_first_param_get_addedSize, size);
    write(t.component, member::sUiWidgetComponent::__return_first_param_get_finalSize, size);
    write(t.component, member::sUiWidgetComponent::api_getShowable, true);
    write(t.component, member::sUiWidgetComponent::api_getVisible, true);
    write(t.component, member::sUiWidgetComponent::api_getEnable, true);
    write(t.component, member::sUiWidgetComponent::get_raycastTarget, true);
    write(t.component, member::sUiWidgetComponent::api_getAlpha, 1.0);
}

void text(UiThing& t, const char* content, int size, sColor color) {
    writeString(t.component, member::sUiTextComponent::api_getText, content);
    write(t.component, member::sUiTextComponent::api_getFontSize, size);
    write(t.component, member::sUiTextComponent::__return_first_param_api_getTextColor, color);
    write(t.component, member::sUiTextComponent::api_getXAlignment, 2);
    write(t.component, member::sUiTextComponent::api_getYAlignment, 2);
    write(t.component, member::sUiTextComponent::get_wrap, true);
    write(t.component, member::sUiTextComponent::get_textDirection, static_cast<int>(eTextDirection::LeftToRight));
}

void button(UiThing& t, const char* label, sColor color) {
    writeString(t.component, member::sUiButtonComponent::api_getText, label);
    write(t.component, member::sUiButtonComponent::api_getTextSize, 40);
    write(t.component, member::sUiButtonComponent::__return_first_param_api_getTextColor, sColor{1, 1, 1, 1});
    write(t.component, member::sUiButtonComponent::__return_first_param_get_imageColor, color);
    write(t.component, member::sUiButtonComponent::api_getAlpha, 1.0);
    write(t.component, member::sUiButtonComponent::api_getImage, -1);
    write(t.component, member::sUiButtonComponent::api_getXAlignment, 2);
    write(t.component, member::sUiButtonComponent::api_getYAlignment, 2);
    write(t.component, member::sUiButtonComponent::get_transition, static_cast<int>(eUITransition::kColor));
    write(t.component, member::sUiButtonComponent::__return_first_param_get_hoverColor, sColor{0.9f, 0.9f, 1, 1});
    write(t.component, member::sUiButtonComponent::__return_first_param_get_pressedColor, sColor{0.7f, 0.7f, 0.8f, 1});
    write(t.component, member::sUiButtonComponent::__return_first_param_get_disabledColor, sColor{0.5f, 0.5f, 0.5f, 0.5f});
    write(t.component, member::sUiButtonComponent::get_fadeDuration, 0.1f);
    write(t.component, member::sUiButtonComponent::get_fillAmount, 1.0f);
    write(t.component, member::sUiButtonComponent::get_imageType, static_cast<int>(eImageType::kSliced));
    write(t.component, member::sUiButtonComponent::get_fillCenter, true);
}

void create(UiThing& t) {
    t.id = call_createObject(t.record, {0, 0, 0}, {0, 0, 0, 1}, {1, 1, 1});
    write(t.render, member::sRenderComponent::platformId, t.id);
}

void refresh(const char* name) {
    if (UiThing* t = named(name)) call_updateUI(t->id, t->record);
}

void buildScreen(int badgeTexture) {
    UiThing& root = make("HubHud", kType_cUiScreenUiObject, kType_sUiScreenUiComponent, nullptr);
    write(root.component, member::sUiScreenUiComponent::api_getShowable, true);
    write(root.component, member::sUiScreenUiComponent::api_getVisible, true);
    write(root.component, member::sUiScreenUiComponent::api_getOrder, 5);
    write(root.component, member::sUiScreenUiComponent::__return_first_param_api_getScreenUiSize, sVector2{2000, 1125});
    create(root);

    UiThing& greeting = make("Greeting", kType_cUiTextObject, kType_sUiTextComponent, "HubHud");
    place(greeting, {0.5f, 1}, {0.5f, 1}, {0.5f, 1}, {0, -40}, {900, 100});
    text(greeting, "Welcome to the gallery", 56, {1, 1, 1, 1});
    create(greeting);

    UiThing& wave = make("Wave", kType_cUiButtonObject, kType_sUiButtonComponent, "HubHud");
    place(wave, {0, 0}, {0, 0}, {0, 0}, {80, 80}, {360, 140});
    button(wave, "Wave", {0.15f, 0.45f, 0.95f, 1});
    create(wave);

    UiThing& badge = make("Badge", kType_cUiImageObject, kType_sUiImageComponent, "HubHud");
    place(badge, {0, 1}, {0, 1}, {0.5f, 0.5f}, {160, -160}, {200, 200});  // turns about its centre
    write(badge.component, member::sUiImageComponent::__return_first_param_get_imageColor, sColor{1, 1, 1, 1});
    write(badge.component, member::sUiImageComponent::__return_first_param_get_averageColor, sColor{0.6f, 0.6f, 0.6f, 1});
    write(badge.component, member::sUiImageComponent::api_getPlatformId, badgeTexture);
    write(badge.component, member::sUiImageComponent::image_ready, true);
    write(badge.component, member::sUiImageComponent::get_fillAmount, 1.0f);
    write(badge.component, member::sUiImageComponent::get_fillCenter, true);
    create(badge);

    UiThing& marker = make("Marker", kType_cUiFigureObject, kType_sUiFigureComponent, "HubHud");
    place(marker, {0, 1}, {0, 1}, {0, 1}, {300, -80}, {140, 140});
    write(marker.component, member::sUiWidgetComponent::__return_first_param_api_getSize, sVector2{140, 140});
    write(marker.component, member::sUiFigureComponent::api_getShape, 1);
    write(marker.component, member::sUiFigureComponent::__return_first_param_api_getBgColor, sColor{1, 0.55f, 0.1f, 1});
    write(marker.component, member::sUiFigureComponent::__return_first_param_api_getBorderColor, sColor{1, 1, 1, 1});
    write(marker.component, member::sUiFigureComponent::api_getBorderSize, 6.0f);
    create(marker);

    UiThing& scroller = make("Scroller", kType_cUiPanelObject, kType_sUiPanelComponent, "HubHud");
    place(scroller, {1, 1}, {1, 1}, {1, 1}, {-60, -60}, {420, 320});
    write(scroller.component, member::sUiPanelComponent::__return_first_param_api_getOffset, sVector2{-60, -60});
    write(scroller.component, member::sUiWidgetComponent::__return_first_param_get_finalSize, sVector2{420, 640});
    write(scroller.component, member::sUiPanelComponent::api_getScroll, static_cast<int>(eScrollBarType::Vertical));
    write(scroller.component, member::sUiPanelComponent::api_getShowScrollBar, static_cast<int>(eScrollBarShowType::AlwaysShow));
    write(scroller.component, member::sUiPanelComponent::api_getScrollRange, 640.0f);
    write(scroller.component, member::sUiPanelComponent::api_getEnableCutting, true);
    create(scroller);
    const char* lines[] = {"Row one", "Row two", "Row three"};
    for (int i = 0; i < 3; ++i) {
        UiThing& row = make(lines[i], kType_cUiTextObject, kType_sUiTextComponent, "Scroller");
        place(row, {0, 1}, {0, 1}, {0, 1}, {10, -10.0f - 200.0f * static_cast<float>(i)}, {400, 180});
        text(row, lines[i], 40, {0.1f, 0.1f, 0.2f, 1});
        create(row);
    }

    UiThing& shelf = make("Shelf", kType_cUiListObject, kType_sUiListComponent, "HubHud");
    place(shelf, {1, 0}, {1, 0}, {1, 0}, {-60, 420}, {320, 200});
    write(shelf.component, member::sUiListComponent::__return_first_param_api_getCellSize, sVector2{100, 50});
    write(shelf.component, member::sUiListComponent::api_getListAxis, 1);
    sBindingBase* shelfTransform = attach(shelf.record, kType_sUiTransformComponent);
    write(shelfTransform, member::sUiTransformComponent::__return_first_param_api_getWidgetSize, sVector2{320, 200});
    create(shelf);

    UiThing& notice = make("Notice", kType_cUiPopupObject, kType_sUiPopupComponent, "HubHud");
    place(notice, {0.5f, 0.5f}, {0.5f, 0.5f}, {0.5f, 0.5f}, {0, 0}, {500, 160});
    write(notice.component, member::sUiPanelComponent::__return_first_param_api_getOffset, sVector2{0, 0});
    write(notice.component, member::sUiWidgetComponent::api_getShowable, false);
    create(notice);

    UiThing& stick = make("Stick", kType_cUiJoystickObject, kType_sUiJoystickComponent, "HubHud");
    place(stick, {1, 0}, {1, 0}, {0.5f, 0.5f}, {-260, 260}, {300, 300});
    write(stick.component, member::sUiJoystickComponent::__return_first_param_api_getWorkArea, sVector2{300, 300});
    write(stick.component, member::sUiJoystickComponent::api_getThreshold, 0.1f);
    write(stick.component, member::sUiJoystickComponent::api_getMode, static_cast<int>(eJoystickMode::kFixed));
    write(stick.component, member::sUiJoystickComponent::api_getBackGround, -1);
    write(stick.component, member::sUiJoystickComponent::api_getHandle, -1);
    write(stick.component, member::sUiJoystickComponent::api_getArrow, -1);
    create(stick);

    UiThing& field = make("PlayerName", kType_cUiInputFieldObject, kType_sUiInputFieldComponent, "HubHud");
    place(field, {0, 0}, {0, 0}, {0, 0}, {480, 80}, {480, 100});
    writeString(field.component, member::sUiInputFieldComponent::api_getTips, "Your name");
    write(field.component, member::sUiInputFieldComponent::api_getFontSize, 36);
    write(field.component, member::sUiInputFieldComponent::get_limit, 20);
    write(field.component, member::sUiInputFieldComponent::get_interactable, true);
    write(field.component, member::sUiInputFieldComponent::__return_first_param_get_imageColor, sColor{1, 1, 1, 1});
    write(field.component, member::sUiInputFieldComponent::__return_first_param_api_getTextColor, sColor{0.1f, 0.1f, 0.1f, 1});
    write(field.component, member::sUiInputFieldComponent::api_getXAlignment, 1);
    write(field.component, member::sUiInputFieldComponent::api_getYAlignment, 2);
    write(field.component, member::sUiInputFieldComponent::get_fillAmount, 1.0f);
    write(field.component, member::sUiInputFieldComponent::get_imageType, static_cast<int>(eImageType::kSliced));
    write(field.component, member::sUiInputFieldComponent::get_fillCenter, true);
    create(field);
    refresh("PlayerName");  // an input field shows the engine's values from its first update on

    UiThing& plain = make("Plain", kType_cUiInputObject, kType_sUiInputComponent, "HubHud");
    place(plain, {0, 0}, {0, 0}, {0, 0}, {1000, 80}, {200, 100});
    create(plain);
    refresh("Plain");
}

// A billboard: a surface root that faces the camera, holding one text that fills it.
void billboard(UiThing& root, sVector3 at, sVector2 size) {
    write(root.component, member::sUiSurfaceUiComponent::api_getShowable, true);
    write(root.component, member::sUiSurfaceUiComponent::api_getVisible, true);
    write(root.component, member::sUiSurfaceUiComponent::__return_first_param_api_getSize, size);
    write(root.component, member::sUiSurfaceUiComponent::__return_first_param_api_getPosition, at);
    write(root.component, member::sUiSurfaceUiComponent::api_getPanelMode, 3);  // billboard: faces the camera
    write(root.component, member::sUiSurfaceUiComponent::api_getDisappearDistance, 60);
    write(root.transform, member::sTransform::__return_first_param_api_getWorldPosition, at);
}

void buildSign(const std::string& rootName, const std::string& textName, const char* words, sVector3 at, sVector2 size, int fontSize) {
    UiThing& root = make(rootName.c_str(), kType_cUiSurfaceUiObject, kType_sUiSurfaceUiComponent, nullptr);
    billboard(root, at, size);
    create(root);

    UiThing& sign = make(textName.c_str(), kType_cUiTextObject, kType_sUiTextComponent, rootName.c_str());
    place(sign, {0, 0}, {1, 1}, {0.5f, 0.5f}, {0, 0}, {0, 0});
    text(sign, words, fontSize, {1, 0.95f, 0.3f, 1});
    create(sign);
}

void start(uint32_t guidTag) {
    UiState& s = ui();
    s = UiState();
    s.guidTag = guidTag;
    s.loaded = true;
}

// A world's UI is made in parts (its signs, its board): the first part starts it.
void join(uint32_t guidTag) {
    if (!ui().loaded) start(guidTag);
}

// --- the script ----------------------------------------------------------------------------

void setWords(const char* textName, const std::string& words) {
    UiThing* text = named(textName);
    if (text == nullptr) return;
    writeString(text->component, member::sUiTextComponent::api_getText, words.c_str());
    call_updateUI(text->id, text->record);
}

void setGreeting(const std::string& words) { setWords("Greeting", words); }

void answerClicks() {
    UiState& s = ui();
    if (s.clicks == s.handledClicks) return;
    s.handledClicks = s.clicks;
    setGreeting("Waved " + std::to_string(s.clicks) + (s.clicks == 1 ? " time" : " times"));
    // The button turns green after an odd number of waves and blue again after an even one.
    if (UiThing* wave = named("Wave")) {
        const sColor colour = s.clicks % 2 == 1 ? sColor{0.2f, 0.8f, 0.3f, 1} : sColor{0.15f, 0.45f, 0.95f, 1};
        write(wave->component, member::sUiButtonComponent::__return_first_param_get_imageColor, colour);
        call_updateUI(wave->id, wave->record);
    }
}

void answerName() {
    UiState& s = ui();
    if (s.playerName == s.shownName) return;
    s.shownName = s.playerName;
    setGreeting("Hello, " + s.playerName);
}

void movePuck() {
    UiState& s = ui();
    if (s.puck.id == 0 || (s.stickX == 0 && s.stickY == 0)) return;
    s.puckPosition.x = std::fmax(-10, std::fmin(10, s.puckPosition.x + s.stickX * 0.08f));
    s.puckPosition.z = std::fmax(-11, std::fmin(8, s.puckPosition.z + s.stickY * 0.08f));
    call_updateObjectTransform(s.puck.id, s.puckPosition, {0, 0, 0, 1}, {0.8f, 0.8f, 0.8f}, s.puck.record);
}

// Over time the badge turns, the marker drifts and breathes, the notice shows and hides, and the marker stops
// and starts taking the pointer.
void changeOverTime(int frame) {
    if (UiThing* marker = frame % 10 == 0 ? named("Marker") : nullptr) {
        const float phase = static_cast<float>(frame) / 60.0f;
        const float size = 140 + 20 * std::sin(phase * 2);
        write(marker->component, member::sUiWidgetComponent::__return_first_param_api_getOffset, sVector2{300 + 40 * std::sin(phase), -80});
        write(marker->component, member::sUiWidgetComponent::__return_first_param_get_addedSize, sVector2{size, size});
        write(marker->component, member::sUiWidgetComponent::__return_first_param_api_getSize, sVector2{size, size});
        call_updateUI(marker->id, marker->record);
    }
    if (UiThing* badge = named("Badge")) {
        write(badge->component, member::sUiWidgetComponent::api_getAngle, static_cast<double>((frame * 2) % 360));
        call_updateUI(badge->id, badge->record);
    }
    if (frame % 120 == 0) {
        if (UiThing* notice = named("Notice")) {
            write(notice->component, member::sUiWidgetComponent::api_getShowable, (frame / 120) % 2 == 1);
            call_updateUI(notice->id, notice->record);
        }
        if (UiThing* marker = named("Marker")) {
            write(marker->component, member::sUiWidgetComponent::get_raycastTarget, (frame / 120) % 2 == 0);
            call_updateUI(marker->id, marker->record);
        }
    }
}

// Reads "Class::member(a,b)" arguments as floats.
bool floats(const std::string& entry, const char* prefix, float* a, float* b) {
    const std::size_t n = std::strlen(prefix);
    return entry.compare(0, n, prefix) == 0 && std::sscanf(entry.c_str() + n, "%f,%f", a, b) == 2;
}

// The quoted text of "Class::member(\"text\")", unescaped.
std::string quotedArgument(const std::string& entry) {
    const std::size_t open = entry.find('"');
    std::string out;
    for (std::size_t i = open + 1; open != std::string::npos && i + 1 < entry.size(); ++i) {
        if (entry[i] == '\\' && i + 2 < entry.size()) { out += entry[++i]; continue; }
        if (entry[i] == '"') break;
        out += entry[i];
    }
    return out;
}

// --- the UI editor's world --------------------------------------------------------------

// F9 in the platform's key numbering, held in the key array the client sends.
constexpr int kSwitchEditedRootKey = 290;
constexpr const char* kScreenRoot = "Editor screen";
constexpr const char* kSurfaceRoot = "Notice board";

BoundedLog<std::string>& editorLines() {
    static auto* log = new BoundedLog<std::string>(1024);
    return *log;
}

void editorLine(const std::string& line) {
    editorLines().add().assign(line);
    console::log("Print", line + "\n");
    std::printf("[stand-in engine] %s\n", line.c_str());
    std::fflush(stdout);
}

void box(UiThing& t, sColor colour) {
    write(t.component, member::sUiWidgetComponent::__return_first_param_api_getSize, read<sVector2>(t.component, member::sUiWidgetComponent::__return_first_param_get_finalSize));
    write(t.component, member::sUiFigureComponent::api_getShape, 0);
    write(t.component, member::sUiFigureComponent::__return_first_param_api_getBgColor, colour);
    write(t.component, member::sUiFigureComponent::__return_first_param_api_getBorderColor, sColor{1, 1, 1, 1});
    write(t.component, member::sUiFigureComponent::api_getBorderSize, 4.0f);
}

void buildEditorScreen() {
    UiThing& root = make(kScreenRoot, kType_cUiScreenUiObject, kType_sUiScreenUiComponent, nullptr);
    write(root.component, member::sUiScreenUiComponent::api_getShowable, true);
    write(root.component, member::sUiScreenUiComponent::api_getVisible, true);
    write(root.component, member::sUiScreenUiComponent::api_getOrder, 5);
    write(root.component, member::sUiScreenUiComponent::__return_first_param_api_getScreenUiSize, sVector2{2000, 1125});
    create(root);

    UiThing& title = make("Title", kType_cUiTextObject, kType_sUiTextComponent, kScreenRoot);
    place(title, {0.5f, 1}, {0.5f, 1}, {0.5f, 1}, {0, -60}, {900, 120});
    text(title, "Edit me", 64, {1, 1, 1, 1});
    create(title);

    UiThing& caption = make("Caption", kType_cUiTextObject, kType_sUiTextComponent, kScreenRoot);
    place(caption, {0.5f, 1}, {0.5f, 1}, {0.5f, 1}, {0, -200}, {900, 80});
    text(caption, "Drag, resize and turn the widgets", 36, {0.9f, 0.9f, 1, 1});
    create(caption);

    UiThing& start = make("Start", kType_cUiButtonObject, kType_sUiButtonComponent, kScreenRoot);
    place(start, {0, 0}, {0, 0}, {0, 0}, {120, 120}, {360, 140});
    button(start, "Start", {0.15f, 0.45f, 0.95f, 1});
    create(start);

    UiThing& left = make("Left box", kType_cUiFigureObject, kType_sUiFigureComponent, kScreenRoot);
    place(left, {0.5f, 0.5f}, {0.5f, 0.5f}, {0.5f, 0.5f}, {-300, 0}, {240, 240});
    box(left, {1, 0.55f, 0.1f, 1});
    create(left);

    UiThing& right = make("Right box", kType_cUiFigureObject, kType_sUiFigureComponent, kScreenRoot);
    place(right, {0.5f, 0.5f}, {0.5f, 0.5f}, {0.5f, 0.5f}, {300, 40}, {200, 320});
    box(right, {0.2f, 0.75f, 0.4f, 1});
    create(right);
}

// The ids of the root's direct children, in the order they were made.
std::vector<int> childIds(const char* rootName) {
    std::vector<int> ids;
    const UiThing* root = named(rootName);
    for (const UiThing& t : ui().things)
        if (root != nullptr && read<cObject*>(t.transform, member::sTransform::parentObject) == root->record) ids.push_back(t.id);
    return ids;
}

// What the client asks of the two roots while it edits: which of them is the
// root under edit, and at what scale it is shown (the roots' own, 1).
void markEditedRoot(bool surface) {
    if (UiThing* screen = named(kScreenRoot)) {
        write(screen->component, member::sUiScreenUiComponent::api_getIsCurEditUiRootChild, !surface);
        write(screen->component, member::sUiScreenUiComponent::api_getScale, 1.0f);
    }
    if (UiThing* board = named(kSurfaceRoot)) {
        write(board->component, member::sUiSurfaceUiComponent::api_getIsCurEditUiRootChild, surface);
        write(board->component, member::sUiSurfaceUiComponent::api_getScale, 1.0f);
    }
}

// Puts the root under edit: the edited root, the client's fly to a surface
// root, and the list of what the editor may select.
void editRoot(EditedRoot which) {
    UiState& s = ui();
    const bool surface = which == EditedRoot::kSurface;
    const char* rootName = surface ? kSurfaceRoot : kScreenRoot;
    UiThing* root = named(rootName);
    if (root == nullptr) return;
    // The surface mode is switched only on the way to or from the surface UI.
    if (surface || s.edited == EditedRoot::kSurface) call_changeToSurfaceUIEditorMode(surface);
    s.edited = which;
    markEditedRoot(surface);
    call_changeToScreenUIEditorMode(!surface);
    call_changeToUIEditorMode(true);
    call_updateEditUIObject(root->id);
    call_updateCurEditUi(root->id);
    std::vector<int> ids = childIds(rootName);
    call_updateCurEditUiDictionary(static_cast<int>(ids.size()), ids.data());
    // Selecting the root itself drops what was selected in the root edited before.
    call_uiEditorModeSelectObj(root->record, root->id, false);
    editorLine(std::string("editing ") + rootName + " (" + std::to_string(ids.size()) + " widgets)");
}

const UiThing* thingOfId(int id) {
    for (const UiThing& t : ui().things)
        if (t.id == id) return &t;
    return nullptr;
}

std::string number(float value) {
    char buffer[32];
    std::snprintf(buffer, sizeof buffer, "%g", value);
    return buffer;
}

}  // namespace

void loadUi(uint32_t guidTag, int badgeTexture) {
    start(guidTag);
    UiState& s = ui();
    buildScreen(badgeTexture);
    buildSign("Sign", "SignText", "Gallery", {0, 3, -5}, {1000, 400}, 120);
    s.puck.name = "Puck";
    s.puck.guid = {guidTag, 0x0071, 1, 1};
    s.puck.record = static_cast<cObject*>(createRecord(kType_cPrimitiveObject));
    indexObject(s.puck.guid, s.puck.record);
    write(s.puck.record, member::cObject::__return_first_param_getGuid, s.puck.guid);
    writeString(s.puck.record, member::cObject::name, "Puck");
    s.puck.id = call_createBasicPrimitive(s.puck.guid, kShapeCylinder, s.puckPosition, {0, 0, 0, 1}, {0.8f, 0.8f, 0.8f});
    call_setObjectColor(s.puck.id, {0.95f, 0.3f, 0.2f, 1});
}

void loadSigns(uint32_t guidTag, const std::vector<SignPlan>& signs) {
    join(guidTag);
    for (const SignPlan& sign : signs) buildSign(sign.words + " sign", sign.words, sign.words.c_str(), sign.position, {1400, 280}, 180);
}

void loadNamedSign(uint32_t guidTag, const std::string& name, const std::string& words, sVector3 at) {
    join(guidTag);
    // Wide enough that a count such as "Rings passed: 100" stays on one line: a second line would not fit its height.
    buildSign(name + " sign", name, words.c_str(), at, {2200, 280}, 180);
}

void setSignWords(const std::string& name, const std::string& words) { setWords(name.c_str(), words); }

// The board: the title over one button per entry, stacked under it.
void loadBoard(uint32_t guidTag, const std::string& title, sVector3 at, const std::vector<BoardEntry>& entries) {
    join(guidTag);
    constexpr float kWidth = 1000, kTitleHeight = 170, kRowHeight = 190, kGap = 30;
    const float height = kTitleHeight + static_cast<float>(entries.size()) * (kRowHeight + kGap) + kGap;
    const std::string rootName = title + " board";
    UiThing& root = make(rootName.c_str(), kType_cUiSurfaceUiObject, kType_sUiSurfaceUiComponent, nullptr);
    billboard(root, at, {kWidth, height});
    create(root);

    UiThing& heading = make(title.c_str(), kType_cUiTextObject, kType_sUiTextComponent, rootName.c_str());
    place(heading, {0.5f, 1}, {0.5f, 1}, {0.5f, 1}, {0, -10}, {kWidth - 60, kTitleHeight});
    text(heading, title.c_str(), 120, {1, 0.95f, 0.3f, 1});
    write(heading.component, member::sUiWidgetComponent::get_raycastTarget, false);
    create(heading);

    float top = -kTitleHeight;
    for (const BoardEntry& entry : entries) {
        UiThing& row = make((entry.words + " button").c_str(), kType_cUiButtonObject, kType_sUiButtonComponent, rootName.c_str());
        place(row, {0.5f, 1}, {0.5f, 1}, {0.5f, 1}, {0, top}, {kWidth - 120, kRowHeight});
        button(row, entry.words.c_str(), entry.color);
        write(row.component, member::sUiButtonComponent::api_getTextSize, 150);
        create(row);
        ui().boardButtons.push_back({row.component, entry.spot});
        top -= kRowHeight + kGap;
    }
}

void noteButtonClick(const void* buttonComponent) {
    for (const BoardButton& b : ui().boardButtons)
        if (b.component == buttonComponent) sendPlayerTo(b.spot);
}

// --- names over moving things ------------------------------------------------------------

void FloatingText::show(uint32_t guidTag, uint32_t serial, const std::string& words, sVector3 at) {
    release();
    UiThing root = build((words + " name").c_str(), kType_cUiSurfaceUiObject, kType_sUiSurfaceUiComponent, {guidTag, 0x7A6, 0, serial}, nullptr);
    billboard(root, at, {520, 110});
    create(root);
    UiThing label = build(words.c_str(), kType_cUiTextObject, kType_sUiTextComponent, {guidTag, 0x7A6, 1, serial}, root.record);
    place(label, {0, 0}, {1, 1}, {0.5f, 0.5f}, {0, 0}, {0, 0});
    // Dark on the worlds' light floors and sky, where white could not be read.
    text(label, words.c_str(), 72, {0.08f, 0.1f, 0.16f, 1});
    create(label);
    _rootGuid = root.guid, _textGuid = label.guid;
    _root = root.record, _text = label.record;
    _rootSurface = root.component, _rootTransform = root.transform;
    _rootId = root.id, _textId = label.id;
    _at = at;
    call_updateUI(_rootId, static_cast<cObject*>(_root));  // the root's board stands where the engine puts it from the first frame
}

void FloatingText::moveTo(sVector3 at) {
    const float dx = at.x - _at.x, dy = at.y - _at.y, dz = at.z - _at.z;
    if (_root == nullptr || dx * dx + dy * dy + dz * dz < 0.02f * 0.02f) return;
    _at = at;
    write(_rootSurface, member::sUiSurfaceUiComponent::__return_first_param_api_getPosition, at);
    write(_rootTransform, member::sTransform::__return_first_param_api_getWorldPosition, at);
    call_updateUI(_rootId, static_cast<cObject*>(_root));
}

void FloatingText::release() {
    if (_root == nullptr) return;
    call_releaseObject(_textGuid, _textId);
    delete _text;
    call_releaseObject(_rootGuid, _rootId);
    delete _root;
    *this = FloatingText();
}

void runUiFrame(int frame) {
    if (!ui().loaded) return;
    changeOverTime(frame);
    answerClicks();
    answerName();
    movePuck();
}

void unloadUi() {
    UiState& s = ui();
    if (!s.loaded) return;
    for (auto it = s.things.rbegin(); it != s.things.rend(); ++it) {
        call_releaseObject(it->guid, it->id);
        delete it->record;
    }
    if (s.puck.id != 0) {
        call_releaseObject(s.puck.guid, s.puck.id);
        delete s.puck.record;
    }
    s = UiState();
}

void noteUiNotification(const std::string& entry) {
    UiState& s = ui();
    if (!s.loaded) return;
    float x = 0, y = 0;
    if (entry == "sUiButtonComponent::onClick()") ++s.clicks;
    if (floats(entry, "sUiJoystickComponent::notifyDragMove(", &x, &y)) s.stickX = x, s.stickY = y;
    if (floats(entry, "sUiJoystickComponent::notifyDragEnd(", &x, &y)) s.stickX = 0, s.stickY = 0;
    if (entry.compare(0, 40, "sUiInputFieldComponent::onTextChange(\"") == 0) s.playerName = quotedArgument(entry);
}


void loadEditorUi(uint32_t guidTag) {
    start(guidTag);
    buildEditorScreen();
    buildSign(kSurfaceRoot, "Board text", "Notice board", {4.5f, 1.8f, -3}, {1400, 500}, 110);
    editRoot(EditedRoot::kScreen);
}

void runEditorFrame() {
    UiState& s = ui();
    if (!s.loaded || s.edited == EditedRoot::kNone) return;
    const bool held = host::keyHeld(kSwitchEditedRootKey);
    if (held && !s.switchKeyWasHeld) editRoot(s.edited == EditedRoot::kScreen ? EditedRoot::kSurface : EditedRoot::kScreen);
    s.switchKeyWasHeld = held;
}

// The client sends one id 0 for an empty selection.
void noteEditorSelection(const int* objIds, int count) {
    if (ui().edited == EditedRoot::kNone) return;
    std::string line = "selected";
    for (int i = 0; objIds != nullptr && i < count; ++i) {
        const UiThing* t = thingOfId(objIds[i]);
        line += (i == 0 ? " " : ", ") + (t == nullptr ? std::string("nothing") : t->name) + " #" + std::to_string(objIds[i]);
    }
    const bool empty = count <= 0 || objIds == nullptr || (count == 1 && objIds[0] == 0);
    editorLine(empty ? "selected nothing" : line);
}

// The drag's result becomes the widget's own values: the anchored position,
// the size relative to the anchors (and, between point anchors, its size) and
// the turn about z; the client then gets them back as an update.
void applyEditorDrag(const void* widgetComponent, float x, float y, float width, float height, float angleZ, bool end) {
    if (ui().edited == EditedRoot::kNone) return;
    for (UiThing& t : ui().things) {
        if (t.component != widgetComponent) continue;
        write(t.component, member::sUiWidgetComponent::__return_first_param_api_getOffset, sVector2{x, y});
        write(t.component, member::sUiWidgetComponent::__return_first_param_get_addedSize, sVector2{width, height});
        write(t.component, member::sUiWidgetComponent::__return_first_param_get_finalSize, sVector2{width, height});
        write(t.component, member::sUiWidgetComponent::__return_first_param_api_getSize, sVector2{width, height});
        write(t.component, member::sUiWidgetComponent::api_getAngle, static_cast<double>(angleZ));
        call_updateUI(t.id, t.record);
        editorLine((end ? "dropped " : "dragged ") + t.name + " to (" + number(x) + ", " + number(y) + ") size " + number(width) + " x " +
                   number(height) + " turned " + number(angleZ));
        return;
    }
    editorLine("dragged an unknown widget");
}

std::string editorLog() { return joined(editorLines(), '\n'); }

void clearEditorLog() { editorLines().clear(); }

}  // namespace worlds
}  // namespace standin
