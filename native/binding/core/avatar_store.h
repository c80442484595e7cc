// The engine's side of the player's avatar: the outfit list, the owned-item box
// with the items new to the player, and the two pictures, kept by the platform
// and reached over loopback with the token of the sign-in (http_client.h) on a
// worker thread; every answer reaches the client from inside updateSandboxes,
// never during the call that asked. Without a token or a platform address the
// answer is the failure form: an empty text for a list or a box, 0 for an
// upload. And the player's own avatar in the hub and in a game, dressed in the
// worn outfit and walking where their figure walks.
#pragma once
#include <string>
#include <vector>

#include "host.h"

namespace standin {
namespace avatars {

// The plain entries' requests (host.cpp). Lists and boxes are answered with the
// call type they were asked with.
void fetchSuitList(host::SuitListCallback callback, int callType);
void fetchItemBox(host::SuitListCallback callback, int callType);
void uploadSuitList(std::string json, host::UploadCallback callback);
// After a sign-in has been answered: takes the player's new items from the
// platform and, when there are any, shows them (showNewAvatarItems, a bare
// array of the box's item objects) from inside a later frame.
void announceNewItems();
// "head" or "body"; the bytes were copied during the client's call.
void uploadSnapshot(const char* kind, std::vector<unsigned char> png);

// A test that scripts the answers of one call type (or of uploads) takes them
// over: what the platform would still answer to earlier requests is dropped.
void dropSuitListAnswers(int callType);
void dropUploadAnswers();
// The engine forgets every request it has not answered (a quit of the sandbox).
void dropAllAnswers();

// Once per updateSandboxes, after the world's frame: answers what has finished
// and keeps the player's own avatar (made when the hub or a game has loaded, moved
// with the figure, re-dressed after an upload changes the worn outfit, released
// with the world).
void update();

// --- the avatar questions the engine puts to the client (the test controls) --------
enum class Question { kMaleDefault = 0, kFemaleDefault = 1, kKeyList = 2 };
// Asks through the render callback; the client's answer arrives during it
// (getAvatarStringCallBack) and is kept as the question's answer.
void ask(Question question);
void noteAnswer(const char* json);  // the plain entry's text; kept only while a question is asked
const std::string& lastAnswer();    // empty before any

// --- what the test controls read -------------------------------------------------
int ownAvatarId();                 // the id the client answered; 0 while there is none
const std::string& wornOutfit();   // the outfit JSON the own avatar was last dressed with
// What went wrong with the newest request that failed ("PUT /avatar/suits: status 400"); empty before any.
const std::string& lastFailure();

// Back to a fresh process: nothing asked, nothing pending; answers still in
// flight are dropped when they finish.
void reset();

}  // namespace avatars
}  // namespace standin
