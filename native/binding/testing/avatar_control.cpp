// Test controls of the engine's avatar side: the avatar callbacks the engine
// makes when its world asks (each from inside the next frame), the client's
// answer to a question, and what the player's own avatar was made with.
#include <string>

#include "../core/avatar_store.h"
#include "../core/host.h"
#include "../generated/callbacks.g.h"
#include "copy_text.h"

using standin::host::textOf;

extern "C" {

void binding_test_changeAvatarPose(int objId, const char* pose) {
    standin::host::scheduleNext([objId, text = textOf(pose)] { standin::call_changeAvatarPose(objId, text.c_str()); });
}

void binding_test_randomAvatarSuit(int objId) {
    standin::host::scheduleNext([objId] { standin::call_randomAvatarSuit(objId); });
}

void binding_test_showNewAvatarItems(const char* json) {
    standin::host::scheduleNext([text = textOf(json)] { standin::call_showNewAvatarItems(text.c_str()); });
}

void binding_test_updateAvatarAppearance(int objId, int layer, const char* json) {
    standin::host::scheduleNext([objId, layer, text = textOf(json)] { standin::call_updateAvatarAppearance(objId, layer, text.c_str()); });
}

// 0 the male default outfit, 1 the female one, 2 the item key list; any other
// question asks nothing. The answer is read with binding_test_avatarAnswer.
void binding_test_askAvatar(int question) {
    if (question < 0 || question > 2) return;
    standin::host::scheduleNext([question] { standin::avatars::ask(static_cast<standin::avatars::Question>(question)); });
}

int binding_test_avatarAnswer(char* buffer, int capacity) { return standin::copyText(standin::avatars::lastAnswer(), buffer, capacity); }

int binding_test_ownAvatarId() { return standin::avatars::ownAvatarId(); }

int binding_test_ownAvatarOutfit(char* buffer, int capacity) { return standin::copyText(standin::avatars::wornOutfit(), buffer, capacity); }

int binding_test_avatarStoreFailure(char* buffer, int capacity) { return standin::copyText(standin::avatars::lastFailure(), buffer, capacity); }

}  // extern "C"
