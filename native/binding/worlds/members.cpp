// See members.h. Every member's states are stamped with the worlds' own clock
// (world frames) when the frame takes them, so what is shown depends only on
// the frames, never on when a frame of the room happened to arrive.
#include "members.h"

#include <array>
#include <cmath>
#include <memory>
#include <vector>

#include "avatar_motion.h"
#include "scene.h"
#include "ui.h"
#include "walking.h"
#include "../core/avatar_store.h"
#include "../core/room_client.h"
#include "../generated/callbacks.g.h"

using namespace vantor::sandbox::binding;

namespace standin {
namespace worlds {
namespace {

constexpr float kNominalGapSeconds = 0.1f;  // ten moves a second
constexpr std::size_t kKeptStates = 8;
constexpr float kNameHeight = 2.25f;  // above the feet
constexpr float kWalkingAbove = 0.1f;  // metres a second below which the player stands
constexpr uint32_t kNameGuidTag = 0x4E414D45u;
constexpr uint32_t kOwnSkeleton = 0xFFFFFFFFu;

struct Stamped {
    float time;
    room::Move move;
};

struct Other {
    room::Member member;
    int avatar = 0;
    AvatarMotion motion;
    FloatingText name;
    std::array<Stamped, kKeptStates> states{};
    std::size_t count = 0;
    room::Move shown;  // where it stands now, between two states
};

float lerp(float a, float b, float t) { return a + (b - a) * t; }

// The heading the short way round.
float lerpDegrees(float a, float b, float t) {
    const float turn = std::remainder(b - a, 360.0f);
    return a + turn * t;
}

room::Move between(const room::Move& a, const room::Move& b, float t) {
    room::Move m = t < 0.5f ? a : b;
    m.x = lerp(a.x, b.x, t), m.y = lerp(a.y, b.y, t), m.z = lerp(a.z, b.z, t);
    m.yawDegrees = lerpDegrees(a.yawDegrees, b.yawDegrees, t);
    m.vx = lerp(a.vx, b.vx, t), m.vy = lerp(a.vy, b.vy, t), m.vz = lerp(a.vz, b.vz, t);
    m.motion = t < 1 ? a.motion : b.motion;
    return m;
}

float horizontalSpeed(const room::Move& m) { return std::sqrt(m.vx * m.vx + m.vz * m.vz); }

sQuaternion facing(float yawDegrees) {
    const float half = yawDegrees * 3.14159265f / 360.0f;
    return {0, std::sin(half), 0, std::cos(half)};
}

class Members final : public room::RoomEvents {
public:
    void welcomed(uint32_t ownMember) override { spreadFromSpawn(ownMember); }

    void memberJoined(const room::Member& member) override {
        if (find(member.id) != nullptr) return;
        auto other = std::make_unique<Other>();
        other->member = member;
        other->avatar = call_createAvatarInstance(member.outfit.empty() ? "{}" : member.outfit.c_str());
        if (other->avatar > 0) {
            call_setObjectVisible(other->avatar, false);  // until its first state says where it stands
            other->motion.attach(other->avatar, member.id);
        }
        _others.push_back(std::move(other));
    }

    void memberMoved(const room::Move& move) override {
        Other* other = find(move.member);
        if (other == nullptr) return;
        if (other->count == 0) {
            other->states[0] = {_clock, move};
            other->count = 1;
            other->shown = move;
            show(*other);
            return;
        }
        Stamped& newest = other->states[other->count - 1];
        // A member that stood still is shown at its last state until now: its next move starts from here.
        if (newest.time < _clock - kMemberRenderDelaySeconds) newest.time = _clock - kMemberRenderDelaySeconds;
        // States that came bunched are spread as they were sent, but never far ahead of the clock.
        const float stamp = std::fmin(std::fmax(_clock, newest.time + kNominalGapSeconds), _clock + kNominalGapSeconds);
        if (other->count == kKeptStates) {
            for (std::size_t i = 1; i < kKeptStates; ++i) other->states[i - 1] = other->states[i];
            --other->count;
        }
        other->states[other->count++] = {stamp, move};
    }

    void memberDressed(uint32_t member, const std::string& outfit) override {
        Other* other = find(member);
        if (other == nullptr || other->avatar <= 0) return;
        other->member.outfit = outfit;
        call_updateAvatarAppearance(other->avatar, 0, outfit.empty() ? "{}" : outfit.c_str());
        other->motion.attach(other->avatar, member);
    }

    void memberLeft(uint32_t member) override {
        for (auto it = _others.begin(); it != _others.end(); ++it) {
            if ((*it)->member.id != member) continue;
            release(**it);
            _others.erase(it);
            return;
        }
    }

    void roomClosed() override {
        spreadFromSpawn(0);
        for (auto& other : _others) release(*other);
        _others.clear();
    }

    bool ownMove(room::Move& move) override {
        const WorldKind world = loadedWorld();
        if (world != WorldKind::kHub && world != WorldKind::kGame) return false;
        const Body& body = playerBody();
        move.x = body.at.x, move.y = body.at.y, move.z = body.at.z;
        move.yawDegrees = body.yawDegrees;
        move.vx = body.velocity.x, move.vy = body.velocity.y, move.vz = body.velocity.z;
        move.motion = static_cast<room::Motion>(ownGait());
        return true;
    }

    void afterFrame() override {
        _clock += kWorldFrameSeconds;
        animateOwn();
        _ids.clear(), _positions.clear(), _rotations.clear(), _scales.clear();
        for (auto& other : _others) {
            if (other->avatar <= 0 || other->count == 0) continue;
            other->shown = shownAt(*other, _clock - kMemberRenderDelaySeconds);
            const room::Move& m = other->shown;
            const sQuaternion turn = facing(m.yawDegrees);
            _ids.push_back(other->avatar);
            _positions.insert(_positions.end(), {m.x, m.y, m.z});
            _rotations.insert(_rotations.end(), {turn.x, turn.y, turn.z, turn.w});
            _scales.insert(_scales.end(), {1, 1, 1});
            other->motion.animate(static_cast<Gait>(m.motion), horizontalSpeed(m), kWorldFrameSeconds);
            other->name.moveTo({m.x, m.y + kNameHeight, m.z});
        }
        if (!_ids.empty())
            call_batchUpdateTransforms(static_cast<int>(_ids.size()), _ids.data(), _positions.data(), _rotations.data(), _scales.data());
    }

    std::string text() const {
        std::string out;
        for (const auto& other : _others) {
            const room::Member& m = other->member;
            out += std::to_string(m.id) + "|" + m.userId + "|" + m.nickname + "|" + std::to_string(other->avatar) + "|" +
                   std::to_string(other->name.rootId()) + "|" + std::to_string(other->count) + "|" + other->motion.pose() + "\n";
        }
        return out;
    }

private:
    Other* find(uint32_t member) {
        for (auto& other : _others)
            if (other->member.id == member) return other.get();
        return nullptr;
    }

    static room::Move shownAt(const Other& other, float time) {
        const auto& s = other.states;
        if (time <= s[0].time) return s[0].move;
        for (std::size_t i = 0; i + 1 < other.count; ++i)
            if (time < s[i + 1].time) return between(s[i].move, s[i + 1].move, (time - s[i].time) / (s[i + 1].time - s[i].time));
        return s[other.count - 1].move;
    }

    void show(Other& other) {
        if (other.avatar <= 0) return;
        call_setObjectVisible(other.avatar, true);
        const room::Move& m = other.shown;
        const std::string& name = other.member.nickname.empty() ? other.member.userId : other.member.nickname;
        other.name.show(kNameGuidTag, other.member.id, name, {m.x, m.y + kNameHeight, m.z});
    }

    static void release(Other& other) {
        other.name.release();
        other.motion.release();
        if (other.avatar > 0) call_releaseObject(sGuid{}, other.avatar);
        other.avatar = 0;
    }

    static Gait ownGait() {
        const Body& body = playerBody();
        if (body.airborne) return Gait::kJump;
        const float speed = std::sqrt(body.velocity.x * body.velocity.x + body.velocity.z * body.velocity.z);
        return speed > kWalkingAbove ? Gait::kWalk : Gait::kIdle;
    }

    // The player's own avatar (avatar_store.h) moves as the body does.
    void animateOwn() {
        const int avatar = avatars::ownAvatarId();
        if (avatar <= 0) {
            if (_own.avatarId() > 0) _own.release();
            return;
        }
        if (avatar != _own.avatarId() || avatars::wornOutfit() != _ownWorn) {
            _ownWorn = avatars::wornOutfit();
            _own.attach(avatar, kOwnSkeleton);
        }
        const Body& body = playerBody();
        _own.animate(ownGait(), std::sqrt(body.velocity.x * body.velocity.x + body.velocity.z * body.velocity.z), kWorldFrameSeconds);
    }

    float _clock = 0;
    std::vector<std::unique_ptr<Other>> _others;
    AvatarMotion _own;
    std::string _ownWorn;
    // The batch of every member's transform, kept so a steady frame makes no allocation.
    std::vector<int> _ids;
    std::vector<float> _positions, _rotations, _scales;
};

Members& members() {
    static auto* instance = new Members();
    return *instance;
}

[[maybe_unused]] const bool kRegistered = (room::setEvents(&members()), true);

}  // namespace

std::string membersText() { return members().text(); }

}  // namespace worlds
}  // namespace standin
