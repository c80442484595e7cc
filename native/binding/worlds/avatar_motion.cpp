// See avatar_motion.h. Every swing is a turn in the avatar's own axes (y up, z
// forward, its left side -x) about the bone's joint, carried into the bone's
// local pose through the rest pose and the parent's rest frame the client
// reported; a bone the client has not reported keeps its rest untouched.
#include "avatar_motion.h"

#include <cmath>

#include "../core/resources.h"
#include "../generated/callbacks.g.h"
#include "../generated/classes.g.h"

using namespace vantor::sandbox::binding;

namespace standin {
namespace worlds {
namespace {

constexpr float kPi = 3.14159265f;
constexpr float kStrideMetres = 1.4f;   // one whole cycle of both legs
constexpr float kWalkingSpeed = 4.0f;   // the speed of the widest swing
constexpr uint32_t kSkeletonGuidTag = 0x534B454Cu;

enum Bone { kPelvis, kSpine, kUpperArmL, kForeArmL, kUpperArmR, kForeArmR, kThighL, kCalfL, kThighR, kCalfR };

struct BonePlan {
    const char* name;  // as the avatar model names its bone
    int parent;
};

const BonePlan kSkeleton[AvatarMotion::kBones] = {
    {"Pelvis", -1},  {"Spine", kPelvis},     {"UpperArm_L", kSpine}, {"ForeArm_L", kUpperArmL}, {"UpperArm_R", kSpine},
    {"ForeArm_R", kUpperArmR}, {"Thigh_L", kPelvis}, {"Calf_L", kThighL}, {"Thigh_R", kPelvis}, {"Calf_R", kThighR},
};

sQuaternion multiply(const sQuaternion& a, const sQuaternion& b) {
    return {a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y, a.w * b.y - a.x * b.z + a.y * b.w + a.z * b.x,
            a.w * b.z + a.x * b.y - a.y * b.x + a.z * b.w, a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z};
}

sQuaternion inverse(const sQuaternion& q) { return {-q.x, -q.y, -q.z, q.w}; }

sQuaternion turn(float x, float y, float z, float radians) {
    const float s = std::sin(radians / 2);
    return {x * s, y * s, z * s, std::cos(radians / 2)};
}

// Element i of the engine's matrix is at row i % 4, column i / 4.
float at(const sMatrix4x4& m, int row, int column) { return m.m_data[column * 4 + row]; }

float columnLength(const sMatrix4x4& m, int column) {
    return std::sqrt(at(m, 0, column) * at(m, 0, column) + at(m, 1, column) * at(m, 1, column) + at(m, 2, column) * at(m, 2, column));
}

// The rotation of a transform matrix, its scale divided out.
sQuaternion rotationOf(const sMatrix4x4& m) {
    float r[3][3];
    for (int column = 0; column < 3; ++column) {
        const float length = columnLength(m, column);
        for (int row = 0; row < 3; ++row) r[row][column] = length > 0 ? at(m, row, column) / length : 0;
    }
    const float trace = r[0][0] + r[1][1] + r[2][2];
    sQuaternion q;
    if (trace > 0) {
        const float s = std::sqrt(trace + 1) * 2;
        q = {(r[2][1] - r[1][2]) / s, (r[0][2] - r[2][0]) / s, (r[1][0] - r[0][1]) / s, s / 4};
    } else if (r[0][0] > r[1][1] && r[0][0] > r[2][2]) {
        const float s = std::sqrt(1 + r[0][0] - r[1][1] - r[2][2]) * 2;
        q = {s / 4, (r[0][1] + r[1][0]) / s, (r[0][2] + r[2][0]) / s, (r[2][1] - r[1][2]) / s};
    } else if (r[1][1] > r[2][2]) {
        const float s = std::sqrt(1 + r[1][1] - r[0][0] - r[2][2]) * 2;
        q = {(r[0][1] + r[1][0]) / s, s / 4, (r[1][2] + r[2][1]) / s, (r[0][2] - r[2][0]) / s};
    } else {
        const float s = std::sqrt(1 + r[2][2] - r[0][0] - r[1][1]) * 2;
        q = {(r[0][2] + r[2][0]) / s, (r[1][2] + r[2][1]) / s, s / 4, (r[1][0] - r[0][1]) / s};
    }
    return q;
}

// The turn of each bone for the gait at this point of its cycle, in the avatar's axes.
void swings(Gait gait, float phase, float clock, float speed, sQuaternion (&out)[AvatarMotion::kBones]) {
    for (auto& q : out) q = {0, 0, 0, 1};
    if (gait == Gait::kJump) {
        out[kThighL] = out[kThighR] = turn(1, 0, 0, -0.5f);
        out[kCalfL] = out[kCalfR] = turn(1, 0, 0, 0.9f);
        out[kUpperArmL] = turn(0, 0, 1, -1.1f);
        out[kUpperArmR] = turn(0, 0, 1, 1.1f);
        out[kForeArmL] = out[kForeArmR] = turn(1, 0, 0, -0.4f);
        return;
    }
    if (gait == Gait::kWalk) {
        const float reach = 0.6f * std::fmin(1.0f, speed / kWalkingSpeed);
        const float swing = std::sin(phase);
        out[kThighL] = turn(1, 0, 0, -reach * swing);
        out[kThighR] = turn(1, 0, 0, reach * swing);
        out[kCalfL] = turn(1, 0, 0, reach * std::fmax(0.0f, swing));
        out[kCalfR] = turn(1, 0, 0, reach * std::fmax(0.0f, -swing));
        out[kUpperArmL] = turn(1, 0, 0, 0.8f * reach * swing);
        out[kUpperArmR] = turn(1, 0, 0, -0.8f * reach * swing);
        out[kForeArmL] = out[kForeArmR] = turn(1, 0, 0, -0.3f);
        out[kSpine] = turn(0, 1, 0, 0.15f * reach * swing);
        return;
    }
    const float breath = std::sin(clock * 2 * kPi * 0.3f);
    out[kSpine] = turn(1, 0, 0, 0.02f * breath);
    out[kUpperArmL] = turn(0, 0, 1, -0.04f * breath);
    out[kUpperArmR] = turn(0, 0, 1, 0.04f * breath);
}

}  // namespace

const char* poseOf(Gait gait) {
    if (gait == Gait::kWalk) return "Walk";
    if (gait == Gait::kJump) return "Jump";
    return "Idle";
}

void AvatarMotion::attach(int avatarId, uint32_t serial) {
    if (_skeleton == nullptr || serial != _serial) {
        release();
        resources::MeshData skeleton;
        for (const BonePlan& bone : kSkeleton) skeleton.bones.push_back({bone.name, bone.parent, {}, {}, false});
        _skeleton = resources::addMesh({kSkeletonGuidTag, 0x5E1E, 0, serial}, std::move(skeleton));
        _serial = serial;
    }
    _avatar = avatarId;
    call_initAnimation(_avatar, _skeleton);
    restFromClient();
    _posed = false;
}

void AvatarMotion::restFromClient() {
    const std::vector<resources::Bone>* bones = resources::bonesOf(_skeleton);
    for (int i = 0; i < kBones; ++i) {
        const resources::Bone* bone = bones != nullptr && static_cast<std::size_t>(i) < bones->size() ? &(*bones)[static_cast<std::size_t>(i)] : nullptr;
        const bool known = bone != nullptr && bone->restReported;
        const sMatrix4x4 rest = known ? bone->restPose : sMatrix4x4{{1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1}};
        _restRotation[static_cast<std::size_t>(i)] = rotationOf(rest);
        for (int k = 0; k < 3; ++k) {
            _positions[static_cast<std::size_t>(i * 3 + k)] = at(rest, k, 3);
            _scales[static_cast<std::size_t>(i * 3 + k)] = columnLength(rest, k);
        }
        // The bind pose is the inverse of the bone's place in the avatar: its
        // rotation inverted is the bone's frame in the avatar's axes.
        const int parent = kSkeleton[i].parent;
        const resources::Bone* up = parent >= 0 && bones != nullptr ? &(*bones)[static_cast<std::size_t>(parent)] : nullptr;
        _parentFrame[static_cast<std::size_t>(i)] = up != nullptr && up->restReported ? inverse(rotationOf(up->bindPose)) : sQuaternion{0, 0, 0, 1};
    }
}

void AvatarMotion::animate(Gait gait, float speed, float seconds) {
    if (_skeleton == nullptr || _avatar <= 0) return;
    _clock += seconds;
    _phase = std::fmod(_phase + seconds * 2 * kPi * speed / kStrideMetres, 2 * kPi);
    if (!_posed || gait != _gait) call_changeAvatarPose(_avatar, poseOf(gait));
    _gait = gait;
    _posed = true;
    sQuaternion turns[kBones];
    swings(gait, _phase, _clock, speed, turns);
    for (int i = 0; i < kBones; ++i) {
        const sQuaternion& frame = _parentFrame[static_cast<std::size_t>(i)];
        const sQuaternion local = multiply(multiply(multiply(inverse(frame), turns[i]), frame), _restRotation[static_cast<std::size_t>(i)]);
        const float q[4] = {local.x, local.y, local.z, local.w};
        for (int k = 0; k < 4; ++k) _rotations[static_cast<std::size_t>(i * 4 + k)] = q[k];
    }
    call_updateObjectBones(_avatar, kBones, _positions.data(), 12, _rotations.data(), 16, _scales.data(), 12);
}

void AvatarMotion::release() {
    delete _skeleton;
    _skeleton = nullptr;
    _avatar = 0;
    _posed = false;
}

}  // namespace worlds
}  // namespace standin
