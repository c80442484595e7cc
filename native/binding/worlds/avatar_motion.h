// The engine's own animation of an avatar: a skeleton of the avatar model's
// limbs handed to the client once (initAnimation), whose rest pose the client
// reports back, then each frame a procedural cycle sent as the bones' local
// pose (updateObjectBones): legs and arms swinging with the walking speed, a
// crouch with raised arms in the air, a slow breath when standing. The hands
// follow the motion through the pose of the hand-animation table.
#pragma once
#include <array>
#include <cstdint>

#include "../core/records.h"

namespace vantor {
namespace sandbox {
namespace binding {
class sMeshResource;
}
}  // namespace sandbox
}  // namespace vantor

namespace standin {
namespace worlds {

enum class Gait : uint8_t { kIdle = 0, kWalk = 1, kJump = 2 };  // the room's motions, in its numbering

// The hand-animation table's key for each gait: "Idle", "Walk", "Jump".
const char* poseOf(Gait gait);

class AvatarMotion {
public:
    static constexpr int kBones = 10;

    // Gives the avatar of the render-object id its skeleton; `serial` tells this
    // avatar's skeleton from the others'. Again after a re-dress, for the rebuilt model.
    void attach(int avatarId, uint32_t serial);
    // One frame of the cycle for the gait, at the horizontal speed (metres a second).
    void animate(Gait gait, float speed, float seconds);
    void release();  // the skeleton goes; the avatar itself is the caller's to release

    int avatarId() const { return _avatar; }
    const char* pose() const { return _posed ? poseOf(_gait) : ""; }  // the hands' pose last asked for

private:
    void restFromClient();

    int _avatar = 0;
    uint32_t _serial = 0;
    vantor::sandbox::binding::sMeshResource* _skeleton = nullptr;
    bool _posed = false;
    Gait _gait = Gait::kIdle;
    float _phase = 0, _clock = 0;
    std::array<vantor::sandbox::binding::sQuaternion, kBones> _restRotation{}, _parentFrame{};
    std::array<float, kBones * 3> _positions{}, _scales{};
    std::array<float, kBones * 4> _rotations{};
};

}  // namespace worlds
}  // namespace standin
