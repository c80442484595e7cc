// The gallery's gizmos and debug lines, made through the render callbacks and the
// control channel's debugDrawLine, as the engine's world editor makes them.
#include "gizmos.h"

#include <cmath>
#include <vector>

#include "scene.h"
#include "../core/standin.h"
#include "../generated/callbacks.g.h"
#include "../generated/classes.g.h"

using namespace vantor::sandbox::binding;

namespace standin {
namespace worlds {
namespace {

constexpr uint32_t kGuidTag = 0x47495A00u;  // "GIZ"
constexpr int kLayer = 0;
constexpr float kPi = 3.14159265f;
constexpr int kProgressRing = 22;  // the gizmo type the enumeration does not name

constexpr int T(eGizmoType type) { return static_cast<int>(type); }

struct GizmoPlan {
    int type;  // eGizmoType, or 22 for the progress ring
    const char* name;
    sVector3 position;
    float size;
    int color;
    const char* asset;  // the template path of type 0
};

// Two rows in front of the gallery's camera, then the bounds around the gallery's Box and Sphere.
const GizmoPlan kPlans[] = {
    {T(eGizmoType::kTranslate), "Translate", {-4.5f, 2.2f, -7}, 0.5f, 0, nullptr},
    {T(eGizmoType::kRotate), "Rotate", {-3.5f, 2.2f, -7}, 0.25f, 1, nullptr},
    {T(eGizmoType::kResize), "Resize", {-2.5f, 2.2f, -7}, 0.3f, 2, nullptr},
    {T(eGizmoType::kGroupCenter), "Center", {-1.5f, 2.2f, -7}, 1, 1, nullptr},
    {T(eGizmoType::kStartPortal), "Portal", {-0.5f, 1.6f, -7}, 0.6f, 0, nullptr},
    {T(eGizmoType::kRound), "Sound", {0.5f, 2.2f, -7}, 0.4f, 1, nullptr},
    {T(eGizmoType::kTranslateArrow), "Arrow", {1.5f, 2.2f, -7}, 0.6f, 0, nullptr},
    {T(eGizmoType::kTranslatePlane), "Plane", {2.5f, 2.0f, -7}, 0.8f, 2, nullptr},
    {T(eGizmoType::kRotateQuarterRing), "QuarterRing", {3.5f, 2.2f, -7}, 0.8f, 1, nullptr},
    {T(eGizmoType::kCube), "Cube", {4.5f, 2.2f, -7}, 0.4f, 2, nullptr},
    {T(eGizmoType::kRotateRing), "Ring", {-3, 3.5f, -7}, 0.5f, 0, nullptr},
    {T(eGizmoType::kRotateRingArrow), "RingArrow", {-1.5f, 3.5f, -7}, 1, 1, nullptr},
    {T(eGizmoType::kNone), "FromTemplate", {0, 3.5f, -7}, 0.4f, 1, "Prefabs/Gizmo/Cube"},
    {T(eGizmoType::kLine), "Line", {0, 0, 0}, 1, 3, nullptr},
    {T(eGizmoType::kRotateRingText), "Label", {0, 0, 0}, 1, 0, nullptr},
    {T(eGizmoType::kSelectFrame), "SelectFrame", {0, 0, 0}, 1, 0, nullptr},
    {kProgressRing, "Progress", {3, 3.5f, -7}, 0.01f, 0, nullptr},
    {T(eGizmoType::kWrapBound), "BoxBound", {-6, 0.5f, -4}, 1.1f, 0, nullptr},
    {T(eGizmoType::kFrameBound), "SphereFrame", {-4.5f, 0.5f, -4}, 1.15f, 0, nullptr},
};

struct Gizmo {
    const GizmoPlan* plan;
    cObject* record;
    sGuid guid;
    int id;
};

struct State {
    std::vector<Gizmo> gizmos;
    int lastFrame = -1;
    uint32_t nextGuid = 1;
};

State& state() {
    static auto* instance = new State();
    return *instance;
}

sVector3 cube(float size) { return {size, size, size}; }

Gizmo make(const GizmoPlan& plan) {
    State& st = state();
    Gizmo gizmo{&plan, static_cast<cObject*>(createRecord(kType_cGizmoEx)), {kGuidTag, 0x5EED, 0, st.nextGuid++}, 0};
    indexObject(gizmo.guid, gizmo.record);
    write(gizmo.record, member::cObject::__return_first_param_getGuid, gizmo.guid);
    writeString(gizmo.record, member::cObject::name, plan.name);
    sBindingBase* component = addComponent(gizmo.record, kType_sGizmoComponentEx);
    write(component, member::sGizmoComponentEx::get_GizmoTypeInt, plan.type);
    write(component, member::sGizmoComponentEx::get_ColorInt, plan.color);
    if (plan.type == T(eGizmoType::kRotateRingText))
        writeString(addComponent(gizmo.record, kType_sUITextGizmoComponent), member::sUITextGizmoComponent::get_textstr, "Gizmos and debug lines");
    gizmo.id = call_createGizmo(gizmo.record, plan.asset, plan.type, kLayer);
    return gizmo;
}

// Placed and sized as the editor does it: the transform first, then the gizmo's
// size (which redraws the bounds there), then its colour and its own look.
void dressUp(const Gizmo& g) {
    const GizmoPlan& p = *g.plan;
    call_updateObjectTransform(g.id, p.position, {0, 0, 0, 1}, cube(p.size), g.record);
    call_updateGizmoSize(g.guid, g.id, kLayer, p.type, cube(p.size));
    call_updateGizmoColor(g.id, p.type, p.color, false, true);
    switch (p.type) {
        case T(eGizmoType::kLine):
            call_updateLineGizmo(g.id, {-5, 0.05f, -6}, {5, 0.05f, -6}, 0.06f, 0.02f, false, 1.0f);
            break;
        case T(eGizmoType::kRotateRingText):
            call_updateTextGizmo(g.record, g.id, {0.5f, 0.92f, 0});
            break;
        case T(eGizmoType::kSelectFrame):
            call_updateGizmoSize2D(g.id, T(eGizmoType::kSelectFrame), {24, 24, 5}, {0, 0}, 180, 90);
            break;
        default:
            break;
    }
}

void build() {
    State& st = state();
    for (const GizmoPlan& plan : kPlans) {
        Gizmo gizmo = make(plan);
        if (gizmo.id <= 0) {
            delete gizmo.record;
            continue;
        }
        dressUp(gizmo);
        st.gizmos.push_back(gizmo);
    }
}

void removeAll() {
    State& st = state();
    for (const Gizmo& g : st.gizmos) {
        call_deleteGizmo(g.guid, g.id, g.plan->type, kLayer);
        delete g.record;  // the engine destroys its object; the client's hook sees it
    }
    st.gizmos.clear();
}

// Highlights that come and go, an arc that opens, a ring that fills, bounds that breathe.
void animate(int frame) {
    const bool highlighted = (frame / 30) % 2 == 1;
    const float t = static_cast<float>(frame % 120) / 120.0f;
    for (const Gizmo& g : state().gizmos) {
        const GizmoPlan& p = *g.plan;
        switch (p.type) {
            case T(eGizmoType::kTranslateArrow):
            case T(eGizmoType::kTranslatePlane):
            case T(eGizmoType::kRotateQuarterRing):
            case T(eGizmoType::kCube):
                if (frame % 30 == 0) call_updateGizmoColor(g.id, p.type, p.color, highlighted, true);
                break;
            case T(eGizmoType::kRotateRing):
                call_updateRotateRing(g.id, 2 * kPi * t, 0);
                break;
            case kProgressRing:
                call_updateGizmoSize2D(g.id, kProgressRing, {0, 0, 0}, {0.5f, 0.5f}, t, 1);
                break;
            case T(eGizmoType::kWrapBound):
            case T(eGizmoType::kFrameBound):
                if (frame % 60 == 0) call_updateGizmoSize(g.guid, g.id, kLayer, p.type, cube(p.size * (highlighted ? 1.15f : 1.0f)));
                break;
            default:
                break;
        }
    }
}

// Debug lines are a hundredth of a unit thick, so they are drawn close to the
// camera: a spinning star of 24 coloured lines and a small grid, every frame.
void drawLines(int frame) {
    const sVector3 centre{1.2f, 1.3f, -8};
    const float spin = static_cast<float>(frame) * 0.02f;
    for (int i = 0; i < 24; ++i) {
        const float a = spin + static_cast<float>(i) * (2 * kPi / 24);
        const sVector3 tip{centre.x + 0.6f * std::cos(a), centre.y + 0.6f * std::sin(a), centre.z};
        const float hue = static_cast<float>(i) / 24.0f;
        call_debugDrawLine(centre, tip, 1, {1 - hue, hue, 0.5f});
    }
    for (int k = 0; k <= 8; ++k) {
        const float at = static_cast<float>(k) * 0.1f;
        call_debugDrawLine({-2.0f + at, 0.9f, -8}, {-2.0f + at, 1.7f, -8}, 1, {0.2f, 0.9f, 1});
        call_debugDrawLine({-2.0f, 0.9f + at, -8}, {-1.2f, 0.9f + at, -8}, 1, {0.2f, 0.9f, 1});
    }
}

}  // namespace

void runGizmoFrame() {
    State& st = state();
    const int frame = worldFrame();
    const bool shown = loadedWorld() == WorldKind::kGallery;
    const bool reloaded = shown && frame < st.lastFrame;
    if ((!shown || reloaded) && !st.gizmos.empty()) removeAll();
    st.lastFrame = shown ? frame : -1;
    if (!shown) return;
    if (st.gizmos.empty() && frame == 0) build();
    animate(frame);
    drawLines(frame);
}

}  // namespace worlds
}  // namespace standin
