// What the engine's core asks of the worlds it runs. The core names no world
// and includes nothing of them: the worlds implement this and register it once
// when the library loads (worlds/hooks.cpp), as they register the room's events
// (room_client.h). Every member is called on the frame's thread: inside
// updateSandboxes, or inside the entry or engine member that brought it.
#pragma once
#include <string>

#include "records.h"

namespace standin {

// Where the player's body stands, for what the engine places with it (the player's own avatar).
struct PlayerPlacement {
    vantor::sandbox::binding::sVector3 feet;
    vantor::sandbox::binding::sQuaternion facing;
};

class WorldHooks {
public:
    // --- the frame ---------------------------------------------------------------------
    // The worlds' part of every updateSandboxes: a world asked for loads (the one
    // running unloads first), then the running world moves, shows and draws.
    virtual void runFrame() = 0;

    // --- what the host's entries ask for -------------------------------------------------
    virtual void loadEditorWorld() = 0;  // an engine bound in the editor mode loads it for the local map
    // The scripted run's start and stop of a game: a game that has a world shows it, and its stop takes it away.
    virtual void roomJoined(const std::string& gameId) = 0;
    virtual void roomLeft(const std::string& gameId) = 0;
    // The game is the hub, which has a menu of its own where a game offers the in-game menu's button.
    virtual bool isHubGame(const std::string& gameId) const = 0;

    // --- what the client sent to the world's UI -----------------------------------------
    virtual void buttonClicked(const void* buttonComponent) = 0;
    // The UI editor's drag result of a widget component, and its selection (render-object ids).
    virtual void editorDragged(const void* widgetComponent, float x, float y, float width, float height, float angleZ,
                               bool end) = 0;
    virtual void editorSelected(const int* objIds, int count) = 0;

    // --- the running world, as the console and the avatar store follow it ----------------
    virtual const char* loadedWorldName() const = 0;  // "none" while no world is loaded
    virtual int worldFrame() const = 0;               // frames since the world loaded; -1 while none is loaded
    virtual bool playerWorldLoaded() const = 0;       // the running world is one the player walks in: the hub or a game
    virtual PlayerPlacement player() const = 0;
    // The player's stand-in figure in the running world; hidden once the player's own avatar stands in its place.
    virtual void showPlayerFigure(bool shown) = 0;

protected:
    ~WorldHooks() = default;
};

// The worlds register here once; the last one wins.
void setWorldHooks(WorldHooks* hooks);
// The registered worlds. Using them before any registered is a fault of the
// library's make-up: it is reported on the standard error and the process stops.
WorldHooks& worldHooks();

}  // namespace standin
