// The other members of the joined room as the worlds show them: each one's
// avatar dressed in their outfit (re-dressed when it changes), moved smoothly
// between the states the room relays, animated by its motion, with its name
// above the head, and released when it leaves; and the player's own avatar
// animated by the player's body, whose state is what the engine sends.
// It hears the room through room_client.h's RoomEvents, registered at load.
#pragma once
#include <string>

namespace standin {
namespace worlds {

// How far behind the newest state a member is shown: between the two states
// around that time, so moves ten a second show without a jerk.
constexpr float kMemberRenderDelaySeconds = 0.1f;

// --- what the test controls read ---------------------------------------------------
// One line per member, oldest first: "member id|user id|nickname|avatar id|name
// root id|states kept|the hands' pose last asked for", each line ending in '\n'.
std::string membersText();

}  // namespace worlds
}  // namespace standin
