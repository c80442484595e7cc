// See avatar_store.h. The worker thread does only the HTTP exchange; every
// answer, and everything the client sees, is made on the thread of the frame.
#include "avatar_store.h"

#include <climits>
#include <condition_variable>
#include <deque>
#include <functional>
#include <mutex>
#include <thread>
#include <unordered_map>

#include "http_client.h"
#include "json_scan.h"
#include "standin.h"
#include "world_hooks.h"
#include "../generated/callbacks.g.h"

using namespace vantor::sandbox::binding;

namespace standin {
namespace avatars {
namespace {

// Answers are dropped by topic: a suit-list call type, or one of these.
constexpr int kUploadTopic = INT_MIN;
constexpr int kSnapshotTopic = INT_MIN + 1;
constexpr int kOwnAvatarTopic = INT_MIN + 2;
constexpr int kNewItemsTopic = INT_MIN + 3;

using Answer = std::function<void(const http::Response&)>;

struct Job {
    long long epoch;
    int topic;
    long long sequence;
    std::string platform;
    http::Request request;
    Answer answer;  // run on the frame's thread
};

struct Finished {
    Job job;
    http::Response response;
};

// One thread for the engine's life, taking requests in order. Never destroyed,
// like the engine's other state: a late answer during process exit still finds it.
class Worker {
public:
    void post(Job job) {
        std::lock_guard<std::mutex> lock(_mutex);
        if (!_thread.joinable()) _thread = std::thread([this] { run(); });
        _jobs.push_back(std::move(job));
        _wake.notify_one();
    }

    void finish(Job job, http::Response response) {
        std::lock_guard<std::mutex> lock(_mutex);
        _finished.push_back({std::move(job), std::move(response)});
    }

    std::deque<Finished> takeFinished() {
        std::deque<Finished> taken;
        std::lock_guard<std::mutex> lock(_mutex);
        taken.swap(_finished);
        return taken;
    }

    void dropWaiting() {
        std::lock_guard<std::mutex> lock(_mutex);
        _jobs.clear();
    }

private:
    void run() {
        for (;;) {
            std::unique_lock<std::mutex> lock(_mutex);
            _wake.wait(lock, [this] { return !_jobs.empty(); });
            Job job = std::move(_jobs.front());
            _jobs.pop_front();
            lock.unlock();
            http::Response response = http::send(job.platform, job.request);
            finish(std::move(job), std::move(response));
        }
    }

    std::mutex _mutex;
    std::condition_variable _wake;
    std::deque<Job> _jobs;
    std::deque<Finished> _finished;
    std::thread _thread;
};

Worker& worker() {
    static auto* instance = new Worker();
    return *instance;
}

// What the frame's thread keeps; the worker never reads it.
struct Store {
    long long epoch = 0;  // answers of an earlier epoch were asked before a reset or a quit
    long long nextSequence = 0;
    std::unordered_map<int, long long> droppedBefore;  // by topic: answers to requests before this sequence are dropped
    std::string lastFailure;
    // The player's own avatar, in the world the player walks in.
    bool inPlayerWorld = false;
    int worldLoads = 0;
    int avatarId = 0;
    std::string worn;
    sVector3 at{};
    // The avatar questions.
    bool asking = false;
    std::string answer;
};

Store& store() {
    static auto* instance = new Store();
    return *instance;
}

http::Request request(const char* method, std::string path, std::string body = std::string(), const char* type = "application/json") {
    http::Request made;
    made.method = method;
    made.path = std::move(path);
    made.body = std::move(body);
    made.contentType = type;
    return made;
}

// Without a sign-in or a platform nothing is sent: the request fails at once and
// its failure is answered in the next frame like any other answer.
void submit(int topic, http::Request made, Answer answer) {
    Store& s = store();
    Job job{s.epoch, topic, s.nextSequence++, host::platformAddress(), std::move(made), std::move(answer)};
    job.request.bearerToken = host::signedInToken();
    if (job.request.bearerToken.empty() || job.platform.empty()) {
        http::Response none;
        none.failure = job.platform.empty() ? "the engine knows no platform" : "nobody is signed in";
        worker().finish(std::move(job), std::move(none));
        return;
    }
    worker().post(std::move(job));
}

bool dropped(const Job& job) {
    const Store& s = store();
    const auto found = s.droppedBefore.find(job.topic);
    return job.epoch != s.epoch || (found != s.droppedBefore.end() && job.sequence < found->second);
}

void answerFinished() {
    for (Finished& done : worker().takeFinished()) {
        if (dropped(done.job)) continue;
        if (!done.response.ok())
            store().lastFailure = done.job.request.method + (" /" + done.job.request.path) + ": " +
                                  (done.response.failure.empty() ? "status " + std::to_string(done.response.status) : done.response.failure);
        done.job.answer(done.response);
    }
}

// The outfit named "CurrentDress" in a list's JSON; empty when the list has none.
std::string wornOutfitOf(const std::string& list) {
    for (std::string_view suit : json::elements(json::member(list, "suitsDatas")))
        if (json::member(suit, "name") == "\"CurrentDress\"") return std::string(suit);
    return std::string();
}

const sVector3 kAvatarScale{1, 1, 1};

// The avatar stands where the player's body is (the engine's controller, as the worlds walk it).
void place() {
    Store& s = store();
    const PlayerPlacement player = worldHooks().player();
    s.at = player.feet;
    call_updateObjectTransform(s.avatarId, s.at, player.facing, kAvatarScale, nullptr);
}

void dressOwnAvatar(const std::string& outfit) {
    Store& s = store();
    s.worn = outfit;
    s.avatarId = call_createAvatarInstance(outfit.c_str());
    if (s.avatarId <= 0) return;
    place();
    worldHooks().showPlayerFigure(false);
}

void askForWornOutfit() {
    if (host::signedInToken().empty() || host::platformAddress().empty()) return;
    submit(kOwnAvatarTopic, request("GET", "avatar/suits"), [load = store().worldLoads](const http::Response& answer) {
        const Store& s = store();
        const std::string outfit = answer.ok() ? wornOutfitOf(answer.body) : std::string();
        if (s.inPlayerWorld && s.worldLoads == load && !outfit.empty()) dressOwnAvatar(outfit);
    });
}

void releaseOwnAvatar() {
    Store& s = store();
    if (s.avatarId > 0) call_releaseObject(sGuid{}, s.avatarId);
    s.avatarId = 0;
    s.worn.clear();
}

void redressAfterUpload(const std::string& list) {
    Store& s = store();
    const std::string outfit = wornOutfitOf(list);
    if (s.avatarId <= 0 || outfit.empty() || outfit == s.worn) return;
    s.worn = outfit;
    call_updateAvatarAppearance(s.avatarId, 0, outfit.c_str());
}

void keepOwnAvatar() {
    Store& s = store();
    const WorldHooks& worlds = worldHooks();
    const bool walking = worlds.playerWorldLoaded();
    if (walking && worlds.worldFrame() == 0) {
        releaseOwnAvatar();
        ++s.worldLoads;
        s.inPlayerWorld = true;
        askForWornOutfit();
        return;
    }
    if (!walking && s.inPlayerWorld) releaseOwnAvatar();
    s.inPlayerWorld = walking;
    if (!walking || s.avatarId <= 0) return;
    const sVector3 at = worlds.player().feet;
    if (at.x != s.at.x || at.y != s.at.y || at.z != s.at.z) place();
}

}  // namespace

void fetchSuitList(host::SuitListCallback callback, int callType) {
    submit(callType, request("GET", "avatar/suits"), [callback, callType](const http::Response& answer) {
        if (callback != nullptr) callback(answer.ok() ? answer.body.c_str() : "", callType);
    });
}

void fetchItemBox(host::SuitListCallback callback, int callType) {
    submit(callType, request("GET", "avatar/items"), [callback, callType](const http::Response& answer) {
        if (callback != nullptr) callback(answer.ok() ? answer.body.c_str() : "", callType);
    });
}

// The platform hands each new item out once, so an answer that finds the player
// signed out, or someone else signed in, is not shown later either.
void announceNewItems() {
    if (host::signedInToken().empty() || host::platformAddress().empty()) return;
    submit(kNewItemsTopic, request("POST", "avatar/items/new"), [token = host::signedInToken()](const http::Response& answer) {
        if (!answer.ok() || token != host::signedInToken() || json::elements(answer.body).empty()) return;
        call_showNewAvatarItems(answer.body.c_str());
    });
}

void uploadSuitList(std::string json, host::UploadCallback callback) {
    submit(kUploadTopic, request("PUT", "avatar/suits", json), [callback, json](const http::Response& answer) {
        if (callback != nullptr) callback(answer.ok() ? 1 : 0);
        if (answer.ok()) redressAfterUpload(json);
    });
}

void uploadSnapshot(const char* kind, std::vector<unsigned char> png) {
    submit(kSnapshotTopic, request("PUT", std::string("avatar/snapshot/") + kind, std::string(png.begin(), png.end()), "image/png"),
           [](const http::Response&) {});
}

void dropSuitListAnswers(int callType) { store().droppedBefore[callType] = store().nextSequence; }

void dropUploadAnswers() { store().droppedBefore[kUploadTopic] = store().nextSequence; }

void dropAllAnswers() {
    ++store().epoch;
    worker().dropWaiting();
}

void update() {
    answerFinished();
    keepOwnAvatar();
}

void ask(Question question) {
    Store& s = store();
    s.asking = true;
    s.answer.clear();
    if (question == Question::kMaleDefault) call_getAvatarMaleDefaultSetting();
    if (question == Question::kFemaleDefault) call_getAvatarFemaleDefaultSetting();
    if (question == Question::kKeyList) call_getAvatarSettingKeysListJsonStr();
    s.asking = false;
}

void noteAnswer(const char* json) {
    if (store().asking) store().answer = host::textOf(json);
}

const std::string& lastAnswer() { return store().answer; }

const std::string& lastFailure() { return store().lastFailure; }

int ownAvatarId() { return store().avatarId; }

const std::string& wornOutfit() { return store().worn; }

void reset() {
    dropAllAnswers();
    Store& s = store();
    const long long epoch = s.epoch;
    s = Store();
    s.epoch = epoch;
}

}  // namespace avatars
}  // namespace standin
