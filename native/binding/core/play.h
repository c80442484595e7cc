// A game's run as the engine reports it to the client: the prepare, load and
// play-in-room steps the host posts, the stop, and a connection that is lost.
// Every result is a play-game code (below) for the game's id, made from inside
// updateSandboxes; the stand-in's own hub and game ids also show their worlds.
#pragma once

namespace standin {
namespace play {

// The play-game result codes (ePlayGameCode); plain ints on the wire.
enum Code {
    kPlayFailed = 11,
    kStopped = 12,
    kJoined = 14,
    kNetworkClosed = 18,
    kDownloadProgress = 19,
    kDownloadFailed = 20,
    kDownloadSucceeded = 21,
    kLoadSucceeded = 22,
    kLoadFailed = 23,
};

// The close reason of a connection whose heartbeat the client stopped hearing
// (kClientHeartbeat), which the connection key and the test control give.
constexpr int kClientHeartbeat = 7;

// F8 in the platform's key numbering: held in the key array the client sends,
// it drops the running hub's or game's connection, as a lost network would.
constexpr int kConnectionKey = 289;

// Once per updateSandboxes, in the world's frame: watches the connection key.
void update();

// Reports code 18 with the reason for the running hub or game and stops its
// run; answers false, reporting nothing, when no hub or game runs.
bool closeConnection(int reason);

bool running();  // whether a hub or game was joined and has not stopped or lost its connection

// While set, every room the client asks to play in is refused (code 11).
void refuseRooms(bool refuse);

void reset();  // back to a fresh process: nothing downloaded, nothing running

}  // namespace play
}  // namespace standin
