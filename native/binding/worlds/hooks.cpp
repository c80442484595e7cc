// The worlds' answers to what the engine's core asks of them (core/world_hooks.h),
// registered when the library loads, before the client can call any entry.
#include "../core/world_hooks.h"
#include "gizmos.h"
#include "scene.h"
#include "ui.h"
#include "walking.h"

namespace standin {
namespace worlds {
namespace {

class Worlds final : public WorldHooks {
public:
    void runFrame() override {
        worlds::runFrame();
        runGizmoFrame();
    }

    void loadEditorWorld() override { requestLoad(WorldKind::kEditor); }
    void roomJoined(const std::string& gameId) override { onRoomJoined(gameId); }
    void roomLeft(const std::string& gameId) override { onRoomLeft(gameId); }
    bool isHubGame(const std::string& gameId) const override { return gameId == kHubGameId; }

    void buttonClicked(const void* buttonComponent) override { noteButtonClick(buttonComponent); }
    void editorDragged(const void* widgetComponent, float x, float y, float width, float height, float angleZ,
                       bool end) override {
        applyEditorDrag(widgetComponent, x, y, width, height, angleZ, end);
    }
    void editorSelected(const int* objIds, int count) override { noteEditorSelection(objIds, count); }

    const char* loadedWorldName() const override { return worlds::loadedWorldName(); }
    int worldFrame() const override { return worlds::worldFrame(); }
    bool playerWorldLoaded() const override { return loadedWorld() == WorldKind::kHub || loadedWorld() == WorldKind::kGame; }
    PlayerPlacement player() const override {
        const Body& body = playerBody();
        return {body.at, body.facing};
    }
    void showPlayerFigure(bool shown) override { worlds::showPlayerFigure(shown); }
};

Worlds& hooks() {
    static auto* instance = new Worlds();
    return *instance;
}

[[maybe_unused]] const bool kRegistered = (setWorldHooks(&hooks()), true);

}  // namespace
}  // namespace worlds
}  // namespace standin
