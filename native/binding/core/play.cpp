// The engine's side of a game's run (see play.h): the plain entries of the host's
// deferred steps, and the run they report on, one game at a time.
#include "play.h"

#include <set>
#include <string>

#include "host.h"
#include "room_client.h"
#include "standin.h"
#include "world_hooks.h"
#include "../generated/callbacks.g.h"
#include "../generated/plain.g.h"

namespace standin {
namespace play {
namespace {

using host::textOf;

struct Run {
    std::string game, room;  // empty while nothing runs
};

struct Play {
    std::set<std::string> downloaded;  // the content the prepare step fetched, by game, asset and hash
    Run running;
    bool refuseRooms = false;
    bool connectionKeyWasHeld = false;
};

Play& state() {
    static auto* instance = new Play();
    return *instance;
}

std::string contentKey(const std::string& game, const char* assetId, const char* assetHash) {
    return game + '\x1f' + textOf(assetId) + '\x1f' + textOf(assetHash);
}

// The engine connects only to a room it can name: one with an id and an address.
bool roomRefused(const char* roomId, const char* roomAddr) {
    return state().refuseRooms || textOf(roomId).empty() || textOf(roomAddr).empty();
}

// Ends the run (the control interface's stop request) and answers the game that ran.
// The room the run joined is left with it.
std::string stopRun() {
    const std::string game = state().running.game;
    state().running = Run();
    room::leave();
    call_stopGame();
    call_triggerMenuButton(false);
    return game;
}

}  // namespace

void update() {
    Play& p = state();
    const bool held = host::keyHeld(kConnectionKey);
    if (held && !p.connectionKeyWasHeld) closeConnection(kClientHeartbeat);
    p.connectionKeyWasHeld = held;
}

bool closeConnection(int reason) {
    if (!running()) return false;
    // The world stays in view under the client's dialog until the next join replaces it.
    host::deliverPlayGame(kNetworkClosed, reason, stopRun());
    return true;
}

bool running() { return !state().running.game.empty(); }

void refuseRooms(bool refuse) { state().refuseRooms = refuse; }

void reset() { state() = Play(); }

}  // namespace play
}  // namespace standin

using standin::host::sent;
using standin::play::state;

extern "C" {

void getRoomID(standin::host::RoomIdCallback callback) {
    sent().begin("getRoomID");
    standin::host::scheduleNext([callback] {
        if (callback != nullptr) callback(state().running.room.c_str());
    });
}

// A game with all three ids downloads over three frames, then reports success;
// one that lacks any of them fails at once.
void postPrepareGame(const char* gameId, const char* assetId, const char* assetHash, int isEditor) {
    sent().begin("postPrepareGame").text(gameId).text(assetId).text(assetHash).number(isEditor);
    using namespace standin::play;
    const std::string game = textOf(gameId);
    const int frame = standin::frameCount();
    if (game.empty() || textOf(assetId).empty() || textOf(assetHash).empty()) {
        standin::host::scheduleGameStep(frame, [game] { standin::host::deliverPlayGame(kDownloadFailed, 0, game); });
        return;
    }
    const int percents[] = {0, 50, 100};
    for (int step = 0; step < 3; ++step)
        standin::host::scheduleGameStep(frame + step, [game, percent = percents[step]] {
            standin::host::deliverPlayGame(kDownloadProgress, percent, game);
        });
    standin::host::scheduleGameStep(frame + 3, [game, key = contentKey(game, assetId, assetHash)] {
        state().downloaded.insert(key);
        standin::host::deliverPlayGame(kDownloadSucceeded, 0, game);
    });
}

// Only a map whose content this run downloaded loads.
void postLoadGame(const char* gameId, const char* assetId, const char* assetHash) {
    sent().begin("postLoadGame").text(gameId).text(assetId).text(assetHash);
    using namespace standin::play;
    const std::string game = textOf(gameId);
    standin::host::scheduleGameStep(standin::frameCount(), [game, key = contentKey(game, assetId, assetHash)] {
        const bool downloaded = state().downloaded.count(key) > 0;
        standin::host::deliverPlayGame(downloaded ? kLoadSucceeded : kLoadFailed, 0, game);
    });
}

// Joining a room starts the game (the control interface's start request), then
// reports joined; the stand-in's hub and game ids show their worlds. A room the
// engine cannot reach is refused: play failed, and nothing starts.
void postPlayGameInRoom(const char* gameId, const char* assetId, const char* assetHash, const char* roomId,
                        const char* roomAddr, int roomPort, const char* roomToken, int isEditor) {
    sent().begin("postPlayGameInRoom").text(gameId).text(assetId).text(assetHash).text(roomId).text(roomAddr)
        .number(roomPort).text(roomToken).number(isEditor);
    using namespace standin::play;
    const std::string game = textOf(gameId);
    const bool refused = roomRefused(roomId, roomAddr);
    standin::host::scheduleGameStep(standin::frameCount(), [game, refused, room = textOf(roomId), address = textOf(roomAddr), roomPort,
                                                            token = textOf(roomToken)] {
        if (refused) {
            standin::host::deliverPlayGame(kPlayFailed, 0, game);
            return;
        }
        state().running = {game, room};
        standin::room::join(address, roomPort, standin::host::signedInUser(), room, game, token);
        standin::call_startGame();
        // A joined game offers the in-game menu through its button; the hub has its own menu there.
        if (!standin::worldHooks().isHubGame(game)) standin::call_triggerMenuButton(true);
        standin::host::deliverPlayGame(kJoined, 0, game);
        standin::worldHooks().roomJoined(game);
    });
}

// Drops the steps of a game not yet reported; nothing is reported for the cancel itself.
void cancelPlayGame() {
    sent().begin("cancelPlayGame");
    standin::host::dropGameSteps();
}

// Stops the running hub or game: the control interface's stop, then code 12.
// With nothing running (never joined, stopped, or its connection lost) a stop
// reports nothing.
void stopGame() {
    sent().begin("stopGame");
    standin::host::scheduleGameStep(standin::frameCount(), [] {
        if (!standin::play::running()) return;
        const std::string game = standin::play::stopRun();
        standin::worldHooks().roomLeft(game);
        standin::host::deliverPlayGame(standin::play::kStopped, 0, game);
    });
}

}  // extern "C"
