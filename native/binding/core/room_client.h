// The engine's connection to the game room a join names: it says hello with the
// seat's token, hears who is there, how each member moves and what each wears,
// and sends the player's own moves at a steady rate. The wire is the room
// service's: frames of a 32-bit little-endian length and a body whose first byte
// is the kind; texts a 16-bit length and UTF-8; numbers little-endian.
//
// A worker thread per connection connects and reads; what it reads waits in a
// bounded queue that the frame's thread drains inside updateSandboxes, where the
// registered RoomEvents (the worlds' members) hear it. Whatever the service
// sends wrong (a frame over the bound, one cut short, an unknown kind, a number
// out of range) is logged and ends the connection; the members it brought go.
#pragma once
#include <cstdint>
#include <string>

namespace standin {
namespace room {

constexpr uint16_t kProtocolVersion = 1;
constexpr uint32_t kMaxFrameBytes = 16 * 1024;
// Frames read but not yet taken by the frame; a service that outruns the frame this far is dropped.
constexpr std::size_t kMaxWaitingFrames = 4096;
// The player's own moves go out this often (ten a second), whatever the frame rate.
constexpr int kMoveIntervalMilliseconds = 100;
// No position or speed in the worlds comes near these on any axis; beyond them a move is malformed.
constexpr float kMaxCoordinate = 100000.0f;
constexpr float kMaxSpeed = 1000.0f;

enum class Motion : uint8_t { kIdle = 0, kWalk = 1, kJump = 2 };

struct Member {
    uint32_t id = 0;
    std::string userId, nickname, outfit;
};

// A member's transform and movement state, as sent and as relayed.
struct Move {
    uint32_t member = 0;
    float x = 0, y = 0, z = 0;
    float yawDegrees = 0;
    float vx = 0, vy = 0, vz = 0;
    Motion motion = Motion::kIdle;
};

// What the room tells the worlds, always on the frame's thread inside updateSandboxes.
class RoomEvents {
public:
    // The room took the player in under this member id.
    virtual void welcomed(uint32_t ownMember) = 0;
    virtual void memberJoined(const Member& member) = 0;
    virtual void memberMoved(const Move& move) = 0;
    virtual void memberDressed(uint32_t member, const std::string& outfit) = 0;
    virtual void memberLeft(uint32_t member) = 0;
    // The connection is gone (left, lost or dropped): every member it brought goes.
    virtual void roomClosed() = 0;
    // The player's state to send now (the member id is filled in); false while there is none.
    virtual bool ownMove(Move& move) = 0;
    // Once per updateSandboxes, after the world's frame and what the room brought.
    virtual void afterFrame() = 0;

protected:
    ~RoomEvents() = default;
};

// The worlds register their members here; one at a time, the last one wins.
void setEvents(RoomEvents* events);

// Joins the room (leaving any room joined before). The address must be the
// loopback; anything else is refused and logged without a connection.
void join(const std::string& address, int port, const std::string& userId, const std::string& roomId, const std::string& gameId,
          const std::string& token);
// Says goodbye (a leave frame) and closes; nothing happens when no room is joined.
void leave();

// Once per updateSandboxes: hands what arrived to the events, sends the
// player's move when it is due, and runs the events' frame.
void update();

// --- what the test controls read -------------------------------------------------
// The room's log: why connections ended or were refused, oldest first, joined with '\n'.
std::string logText();
bool connected();       // a welcome was heard and the connection still stands
uint32_t ownMember();   // the id the welcome gave; 0 before one

void reset();  // leaves, and forgets the log

}  // namespace room
}  // namespace standin
