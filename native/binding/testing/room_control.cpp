// Test controls of the engine's room: the members it shows and what its
// connection logged (why it ended, was refused or dropped).
#include "../core/room_client.h"
#include "../worlds/members.h"
#include "copy_text.h"

extern "C" {

// One line per member (see members.h); copies what fits and answers the full length.
int binding_test_roomMembers(char* buffer, int capacity) { return standin::copyText(standin::worlds::membersText(), buffer, capacity); }

// The room connection's log lines joined with '\n'; copies what fits and answers the full length.
int binding_test_roomLog(char* buffer, int capacity) { return standin::copyText(standin::room::logText(), buffer, capacity); }

// The member id the room's welcome gave the engine; 0 while not welcomed.
int binding_test_roomMember() { return standin::room::connected() ? static_cast<int>(standin::room::ownMember()) : 0; }

}  // extern "C"
