// The running scene: builds the requested world through the render callbacks,
// keeps every id the client answers (in the objects' render components and the
// resources' platform ids), moves and poses it each frame, and releases it all.
#include "scene.h"

#include <cmath>
#include <cstdarg>
#include <cstdio>
#include <memory>

#include "assets.h"
#include "postprocessing.h"
#include "ui.h"
#include "particles.h"
#include "terrain.h"
#include "walking.h"
#include "../core/bounded_log.h"
#include "../core/console.h"
#include "../core/resources.h"
#include "../core/standin.h"
#include "../generated/callbacks.g.h"
#include "../generated/classes.g.h"

using namespace vantor::sandbox::binding;

namespace standin {
namespace worlds {

namespace {

constexpr std::size_t kKeptCalls = 4096;
constexpr int kSnapshotFrame = 2;
constexpr int kHideFrame = 3;
constexpr int kShowFrame = 4;
constexpr int kReleaseFrame = 5;
constexpr int kWorldLayer = 0;  // the layer a thing stands on until it is moved
constexpr int kMovedLayer = 8;
constexpr float kFramesPerSecond = 60.0f;

}  // namespace

// --- engine objects -----------------------------------------------------------------

sBindingBase* addComponent(sBindingBase* object, int componentType) {
    sBindingBase* component = createRecord(componentType);
    for (int type = componentType; type >= 0; type = baseTypeOf(type)) {
        const int getter = componentGetterOf(type);
        if (getter >= 0) writeBytes(object, getter, &component, sizeof component);
    }
    return component;
}

namespace {

// A world object the client can find by GUID, with the render component in
// which the engine keeps the id the client gave it.
struct Thing {
    std::string kind, name;
    sGuid guid{};
    cObject* record = nullptr;  // null for what is only an id (mesh instances)
    sBindingBase* render = nullptr;
    int id = 0;
};

sQuaternion yaw(float radians) { return {0, std::sin(radians / 2), 0, std::cos(radians / 2)}; }
sQuaternion roll(float radians) { return {0, 0, std::sin(radians / 2), std::cos(radians / 2)}; }

struct Snapshot {
    int width = 0, height = 0;
    std::vector<int32_t> pixels;
};

struct Scene {
    const WorldPlan* plan = nullptr;
    WorldKind kind = WorldKind::kNone;
    int frame = -1;
    uint32_t nextGuid = 1;
    std::vector<std::pair<std::string, resources::TextureData>> textureAssets;
    std::vector<Thing> textures, meshes, objects;  // in creation order
    std::vector<sMeshResource*> meshRecords;
    std::vector<std::unique_ptr<sBindingBase>> extras;  // fog holder, decal objects
    int fogObject = -1;
    std::vector<std::pair<std::string, int>> decals;  // name and id
    Snapshot snapshots[3];
    sVector3 shownFeet{};  // where the player's figure was last put
};

struct State {
    Scene scene;
    WorldKind requested = WorldKind::kNone;
    bool unloadRequested = false;
    BoundedLog<std::string> calls{kKeptCalls};
};

State& state() {
    static auto* instance = new State();
    return *instance;
}

// --- the call log ---------------------------------------------------------------------

std::string text(const char* format, ...) __attribute__((format(printf, 1, 2)));
std::string text(const char* format, ...) {
    char buffer[256];
    va_list args;
    va_start(args, format);
    std::vsnprintf(buffer, sizeof buffer, format, args);
    va_end(args);
    return buffer;
}

void note(const std::string& entry) {
    state().calls.add().assign(entry);
}

int noted(const std::string& entry, int result) {
    note(entry + "=" + std::to_string(result));
    return result;
}

std::string idList(const std::vector<int>& ids) {
    std::string list = "[";
    for (std::size_t i = 0; i < ids.size(); ++i) list += (i > 0 ? "," : "") + std::to_string(ids[i]);
    return list + "]";
}

// --- building --------------------------------------------------------------------------

sGuid newGuid(Scene& s) { return {s.plan->guidTag, 0x5EED, 0, s.nextGuid++}; }

Thing& addThing(Scene& s, std::vector<Thing>& into, const char* kind, const char* name, int type) {
    Thing thing;
    thing.kind = kind;
    thing.name = name;
    thing.guid = newGuid(s);
    if (type >= 0) {
        thing.record = static_cast<cObject*>(createRecord(type));
        indexObject(thing.guid, thing.record);
        standin::write(thing.record, standin::member::cObject::__return_first_param_getGuid, thing.guid);
        writeString(thing.record, standin::member::cObject::name, name);
        thing.render = addComponent(thing.record, kType_sRenderComponent);
    }
    into.push_back(thing);
    return into.back();
}

void keepId(Thing& thing, int id) {
    thing.id = id;
    if (thing.render != nullptr) standin::write(thing.render, standin::member::sRenderComponent::platformId, id);
}

int textureId(const Scene& s, const std::string& name) {
    for (const auto& t : s.textures)
        if (t.name == name) return t.id;
    return -1;
}

Thing* objectNamed(Scene& s, const std::string& name) {
    for (auto& o : s.objects)
        if (o.name == name) return &o;
    return nullptr;
}

// The gallery alone shows the test objects and their scripted changes.
bool isGallery(const Scene& s) { return s.kind == WorldKind::kGallery; }

void loadTextures(Scene& s) {
    const WorldPlan& p = *s.plan;
    s.textureAssets = {
        {"checker", checkerTexture({0.92f, 0.92f, 0.88f, 1}, {0.35f, 0.42f, 0.5f, 1}, 16, 4)},
        {"tile", tinyPngTexture()},
        {"dxt1", solidDxt1Texture({0.85f, 0.2f, 0.15f, 1}, 8)},
        {"astc", solidAstcTexture({0.2f, 0.45f, 0.95f, 1}, 8)},
        {"ephemeral", checkerTexture({1, 1, 0, 1}, {0, 0, 0, 1}, 4, 2)},
        {"marking", markingTexture({0.62f, 0.52f, 0.4f, 1}, 128)},
    };
    const char* faces[] = {"sky-front", "sky-back", "sky-left", "sky-right", "sky-up", "sky-down"};
    for (int face = 0; face < 6; ++face) {
        const bool up = face == 4, down = face == 5;
        s.textureAssets.push_back({faces[face], skyFaceTexture(down ? p.skyHorizon : p.skyTop, up ? p.skyTop : p.skyHorizon, 8)});
    }
    for (auto& [name, data] : s.textureAssets) {
        Thing& texture = addThing(s, s.textures, "texture", name.c_str(), -1);
        resources::TextureData copy = data;
        sTextureResource* resource = resources::addTexture(texture.guid, std::move(copy));
        keepId(texture, noted("createTexture(" + name + ")", call_createTexture(texture.guid)));
        resources::setPlatformId(resource, texture.id);
    }
}

void loadMeshes(Scene& s) {
    if (!s.plan->meshObjects) return;
    const std::pair<const char*, resources::MeshData> assets[] = {
        {"cube", texturedCube()}, {"pedestal", pedestalMesh()}, {"column", skinnedColumn()}};
    for (const auto& [name, data] : assets) {
        Thing& mesh = addThing(s, s.meshes, "mesh", name, -1);
        sMeshResource* resource = resources::addMesh(mesh.guid, data);
        keepId(mesh, noted(std::string("createMesh(") + name + ")", call_createMesh(mesh.guid)));
        resources::setPlatformId(resource, mesh.id);
        s.meshRecords.push_back(resource);
    }
}

void loadEnvironment(Scene& s) {
    const WorldPlan& p = *s.plan;
    const int front = textureId(s, "sky-front"), back = textureId(s, "sky-back"), left = textureId(s, "sky-left"),
              right = textureId(s, "sky-right"), up = textureId(s, "sky-up"), down = textureId(s, "sky-down");
    note(text("updateSkydomeTexture(%d,%d,%d,%d,%d,%d,%d)", p.skyMode, front, back, left, right, up, down));
    call_updateSkydomeTexture(p.skyMode, front, back, left, right, up, down);
    note("updateSun(1,1.5)");
    call_updateSun(true, 1.5f);
    note("updateSunColor");
    call_updateSunColor(p.sunColor);
    note("updateEnvironment");
    call_updateEnvironment(p.sunEuler, p.ambient, 1.0f, 1.0f, 1.0f);
    note(text("updateShadow(%g,%g)", p.shadowStrength, p.shadowDistance));
    call_updateShadow(p.shadowStrength, p.shadowDistance);
    note("changeDirectionalLight(0)");
    call_changeDirectionalLight(kDefaultSpace);

    auto* holder = static_cast<cObject*>(createRecord(kType_cObject));
    sBindingBase* fog = addComponent(holder, kType_sFogComponent);
    standin::write(fog, standin::member::sFogComponent::__return_first_param_get_fogColor, p.fogColor);
    standin::write(fog, standin::member::sFogComponent::get_fogStart, p.fogStart);
    standin::write(fog, standin::member::sFogComponent::get_fogEnd, p.fogEnd);
    note(text("updateFog(%g,%g)", p.fogStart, p.fogEnd));
    call_updateFog(holder);
    s.extras.emplace_back(holder);
}

void loadCamera(Scene& s) {
    const WorldPlan& p = *s.plan;
    Thing& camera = addThing(s, s.objects, "camera", "GameCamera", kType_cCamera);
    sBindingBase* settings = addComponent(camera.record, kType_sCameraComponent);
    standin::write(settings, standin::member::sCameraComponent::get_fieldOfView, p.fieldOfView);
    standin::write(settings, standin::member::sCameraComponent::get_nearClip, 0.1f);
    standin::write(settings, standin::member::sCameraComponent::get_farClip, 500.0f);
    standin::write(settings, standin::member::sCameraComponent::getCullingMask, -1);
    standin::write(settings, standin::member::sCameraComponent::isSkyBox, true);
    standin::write(settings, standin::member::sCameraComponent::get_actived, true);
    keepId(camera, noted("createObject(camera)", call_createObject(camera.record, p.cameraPosition, p.cameraRotation, {1, 1, 1})));
    note(text("updateCamera(%d)", camera.id));
    call_updateCamera(camera.id, camera.record);
    if (p.postProcessing != nullptr) attachPostProcessing(camera.id, p.guidTag, *p.postProcessing);
}

// The two light components declare the same members, each with ids of its own.
template <class Ids> void storeLightValues(sBindingBase* component, const LightPlan& light) {
    standin::write(component, Ids::color, light.color);
    standin::write(component, Ids::brightness, light.brightness);
    standin::write(component, Ids::distance, light.distance);
    standin::write(component, Ids::enabled, true);
}

struct PointLightIds {
    static constexpr int color = standin::member::sPointLightComponent::__return_first_param_get_color;
    static constexpr int brightness = standin::member::sPointLightComponent::get_brightness;
    static constexpr int distance = standin::member::sPointLightComponent::get_distance;
    static constexpr int enabled = standin::member::sPointLightComponent::get_enabled;
};

struct SpotLightIds {
    static constexpr int color = standin::member::sSpotLightComponent::__return_first_param_get_color;
    static constexpr int brightness = standin::member::sSpotLightComponent::get_brightness;
    static constexpr int distance = standin::member::sSpotLightComponent::get_distance;
    static constexpr int enabled = standin::member::sSpotLightComponent::get_enabled;
};

void storeLight(sBindingBase* component, const LightPlan& light) {
    if (light.spot)
        storeLightValues<SpotLightIds>(component, light);
    else
        storeLightValues<PointLightIds>(component, light);
}

void loadLights(Scene& s) {
    for (const LightPlan& light : s.plan->lights) {
        Thing& thing = addThing(s, s.objects, light.spot ? "spot" : "point", light.name,
                                light.spot ? kType_cSpotLightObject : kType_cPointLightObject);
        sBindingBase* c = addComponent(thing.record, light.spot ? kType_sSpotLightComponent : kType_sPointLightComponent);
        storeLight(c, light);
        if (light.spot) standin::write(c, standin::member::sSpotLightComponent::get_angle, light.angle);
        keepId(thing, noted("createObject(" + thing.kind + ")", call_createObject(thing.record, light.position, light.rotation, {1, 1, 1})));
        // The culling mask names one layer: the one the world's things stand on, so the light falls on them.
        note(text("updateLightCullingMask(%d,%d)", thing.id, kWorldLayer));
        call_updateLightCullingMask(thing.id, kWorldLayer);
        if (light.spot) {
            note(text("updateLightAngle(%d,%g)", thing.id, light.angle));
            call_updateLightAngle(thing.id, light.angle);
        }
    }
}

int createPrimitive(Scene& s, const PrimitivePlan& plan, const std::string& name) {
    Thing& thing = addThing(s, s.objects, "primitive", name.c_str(), kType_cPrimitiveObject);
    keepId(thing, noted(text("createBasicPrimitive(%s,%d)", name.c_str(), plan.shape),
                        call_createBasicPrimitive(thing.guid, static_cast<ePrimitiveShape>(plan.shape), plan.position, plan.rotation, plan.size)));
    note(text("setObjectMaterial(%d,%d)", thing.id, plan.material));
    call_setObjectMaterial(thing.id, static_cast<eMaterialType>(plan.material));
    note(text("setObjectColor(%d)", thing.id));
    call_setObjectColor(thing.id, plan.color);
    if (plan.far) {
        note(text("addLOD(%d)", thing.id));
        call_addLOD(thing.id);
    }
    return thing.id;
}

int createPrimitive(Scene& s, const PrimitivePlan& plan) { return createPrimitive(s, plan, plan.name); }

void loadPrimitives(Scene& s) {
    for (const PrimitivePlan& plan : s.plan->primitives) createPrimitive(s, plan);
    // The ground carries the checker, tiled.
    if (Thing* ground = objectNamed(s, "Ground")) {
        const int checker = textureId(s, "checker");
        note(text("setObjectTexture(%d,%d)", ground->id, checker));
        call_setObjectTexture(ground->id, checker);
        note(text("setObjectUVParams(%d,8,0)", ground->id));
        call_setObjectUVParams(ground->id, 8.0f, 0.0f);
    }
    if (isGallery(s))
        createPrimitive(s, {"Ephemeral", kShapeSphere, kGlass, {1, 1, 0.2f, 0.6f}, {0, 3.5f, 2}, {0.6f, 0.6f, 0.6f}, Motion::kStill});
}

// Each game's place: a lit pad, an arch of two posts and a lintel behind it,
// and its name on a sign above the arch. The parts are named after the game.
void loadDestinations(Scene& s) {
    std::vector<SignPlan> signs;
    for (const DestinationPlan& d : s.plan->destinations) {
        const sVector3 at = d.position;
        const std::string name = d.name;
        const sColor stone{0.85f, 0.82f, 0.76f, 1};
        createPrimitive(s, {"", kShapeCylinder, kLuminous, d.color, {at.x, 0.05f, at.z}, {2.6f, 0.05f, 2.6f}, Motion::kStill}, name + " pad");
        createPrimitive(s, {"", kShapeBox, kStoneWall, stone, {at.x - 1.5f, 1.5f, at.z + 1.2f}, {0.3f, 3, 0.3f}, Motion::kStill}, name + " post left");
        createPrimitive(s, {"", kShapeBox, kStoneWall, stone, {at.x + 1.5f, 1.5f, at.z + 1.2f}, {0.3f, 3, 0.3f}, Motion::kStill}, name + " post right");
        createPrimitive(s, {"", kShapeBox, kStoneWall, d.color, {at.x, 3.15f, at.z + 1.2f}, {3.4f, 0.35f, 0.35f}, Motion::kStill}, name + " lintel");
        signs.push_back({name, {at.x, 4.1f, at.z + 1.2f}});
    }
    if (!signs.empty()) loadSigns(s.plan->guidTag, signs);
}

// The board names each game; a touch on a name takes the player onto its pad.
void loadNoticeBoard(Scene& s) {
    const NoticeBoardPlan* board = s.plan->noticeBoard;
    if (board == nullptr) return;
    std::vector<BoardEntry> entries;
    for (const DestinationPlan& d : s.plan->destinations) entries.push_back({d.name, d.color, {d.position.x, 0, d.position.z}});
    loadBoard(s.plan->guidTag, board->title, board->position, entries);
}

int meshInstance(Scene& s, const char* name, int meshIndex, sVector3 position, sVector3 size, const char* texture) {
    Thing& thing = addThing(s, s.objects, "mesh-object", name, -1);
    const int mesh = s.meshes[static_cast<std::size_t>(meshIndex)].id;
    keepId(thing, noted(text("createMeshInstance(%s,%d)", name, mesh), call_createMeshInstance(mesh, position, yaw(0), size)));
    const int tex = textureId(s, texture);
    note(text("setObjectTexture(%d,%d)", thing.id, tex));
    call_setObjectTexture(thing.id, tex);
    return thing.id;
}

void loadMeshObjects(Scene& s) {
    if (!s.plan->meshObjects) return;
    meshInstance(s, "Crate", 0, {-3, 0.75f, 1}, {1.5f, 1.5f, 1.5f}, "tile");
    meshInstance(s, "Pedestal", 1, {3, 0, 1}, {1.2f, 1.0f, 1.2f}, "dxt1");
    const int column = meshInstance(s, "Column", 2, {0, 0, 3}, {1, 1, 1}, "astc");
    note(text("initAnimation(%d)", column));
    call_initAnimation(column, s.meshRecords[2]);
}

// Each decal is an engine decal object laid over its object, drawn in the order of the plan.
void loadDecals(Scene& s) {
    int order = 0;
    for (const DecalPlan& plan : s.plan->decals) {
        const Thing* over = objectNamed(s, plan.over);
        if (over == nullptr) continue;
        auto* decal = static_cast<cObject*>(createRecord(kType_cDecalObject));
        const sGuid guid = newGuid(s);
        indexObject(guid, decal);
        standin::write(decal, standin::member::cObject::__return_first_param_getGuid, guid);
        writeString(decal, standin::member::cObject::name, plan.name);
        sBindingBase* render = addComponent(decal, kType_sRenderComponent);
        sBindingBase* look = addComponent(decal, kType_sDecalComponent);
        standin::write(look, standin::member::sDecalComponent::__return_first_param_get_decalColor, plan.color);
        standin::write(look, standin::member::sDecalComponent::__return_first_param_get_decalOffset, sVector2{0, 0});
        standin::write(look, standin::member::sDecalComponent::__return_first_param_get_decalScale, sVector2{1, 1});
        standin::write(look, standin::member::sDecalComponent::get_decalRotation, plan.rotation);
        standin::write(look, standin::member::sDecalComponent::GetDecalImagePlatformID, textureId(s, plan.texture));
        standin::write(look, standin::member::sDecalComponent::IsActive, true);
        int id = noted(text("createDecal(%d)", over->id), call_createDecal(decal, over->id));
        standin::write(render, standin::member::sRenderComponent::platformId, id);
        s.extras.emplace_back(decal);
        s.decals.push_back({plan.name, id});
        note(text("updateDecal(%d)", id));
        call_updateDecal(id);
        note(text("updateDecalTransform([%d])", id));
        call_updateDecalTransform(1, &id);
        note(text("updateDecalRenderSort([%d],[%d])", id, order));
        call_updateDecalRenderSort(1, &id, &order);
        ++order;
    }
}

void load(Scene& s) {
    loadTextures(s);
    loadMeshes(s);
    loadEnvironment(s);
    loadCamera(s);
    loadLights(s);
    loadPrimitives(s);
    loadMeshObjects(s);
    loadDecals(s);
    loadDestinations(s);
    loadNoticeBoard(s);
    if (isGallery(s)) loadUi(s.plan->guidTag, textureId(s, "tile"));
    if (s.kind == WorldKind::kEditor) loadEditorUi(s.plan->guidTag);
    if (isGallery(s)) showGalleryParticles(s.plan->guidTag);
    for (const sVector3& at : s.plan->sprays) showSpray(s.plan->guidTag, at);
    showTerrain(s.plan->terrain, s.plan->guidTag);
    if (const WorldScript* script = s.plan->script) script->load(s.plan->guidTag, objectNamed(s, "GameCamera")->id);
}

// --- every frame -------------------------------------------------------------------------

void moveObjects(Scene& s) {
    const float t = static_cast<float>(s.frame) / kFramesPerSecond;
    std::vector<int> ids;
    std::vector<float> positions, rotations, scales;
    std::size_t index = 0;
    for (const PrimitivePlan& plan : s.plan->primitives) {
        const Thing* thing = objectNamed(s, plan.name);
        const float phase = static_cast<float>(index++);
        if (thing == nullptr || plan.motion == Motion::kStill || plan.motion == Motion::kPlayer) continue;
        const sQuaternion turn = yaw(t * 1.2f + phase);
        if (plan.motion == Motion::kSingle) {
            const sVector3 at{plan.position.x, plan.position.y, plan.position.z};
            note(text("updateObjectTransform(%d)", thing->id));
            call_updateObjectTransform(thing->id, at, turn, plan.size, thing->record);
            continue;
        }
        ids.push_back(thing->id);
        positions.insert(positions.end(), {plan.position.x, plan.position.y + 0.4f * std::sin(t * 2 + phase), plan.position.z});
        rotations.insert(rotations.end(), {turn.x, turn.y, turn.z, turn.w});
        scales.insert(scales.end(), {plan.size.x, plan.size.y, plan.size.z});
    }
    if (ids.empty()) return;
    note("batchUpdateTransforms(" + idList(ids) + ")");
    call_batchUpdateTransforms(static_cast<int>(ids.size()), ids.data(), positions.data(), rotations.data(), scales.data());
}

// The player's figure stands where the player's body is, facing the way it
// last went; its parts move only when the body moves.
const PrimitivePlan* figureBody(const Scene& s) {
    for (const PrimitivePlan& plan : s.plan->primitives)
        if (plan.motion == Motion::kPlayer) return &plan;
    return nullptr;
}

// The figure follows the body wherever it went since it was last put: by a step, or aside from the spawn point.
void walkPlayer(Scene& s) {
    stepPlayer(kWorldFrameSeconds);
    const PrimitivePlan* body = figureBody(s);
    const Body& player = playerBody();
    const sVector3 shown = s.shownFeet;
    if (body == nullptr || (player.at.x == shown.x && player.at.y == shown.y && player.at.z == shown.z)) return;
    s.shownFeet = player.at;
    const sVector3 walked{player.at.x - body->position.x, player.at.y, player.at.z - body->position.z};
    for (const PrimitivePlan& plan : s.plan->primitives) {
        const Thing* part = plan.motion == Motion::kPlayer ? objectNamed(s, plan.name) : nullptr;
        if (part == nullptr) continue;
        note(text("updateObjectTransform(%d)", part->id));
        call_updateObjectTransform(part->id, {plan.position.x + walked.x, plan.position.y + walked.y, plan.position.z + walked.z},
                                   player.facing, plan.size, part->record);
    }
}

// The column sways: each bone above the root bends a little around z.
void poseColumn(Scene& s) {
    const Thing* column = objectNamed(s, "Column");
    if (column == nullptr) return;
    const float bend = 0.35f * std::sin(static_cast<float>(s.frame) / kFramesPerSecond * 1.5f);
    float positions[kColumnBones * 3], rotations[kColumnBones * 4], scales[kColumnBones * 3];
    for (int bone = 0; bone < kColumnBones; ++bone) {
        const sQuaternion r = roll(bone == 0 ? 0.0f : bend);
        const float p[3] = {0, bone == 0 ? 0.0f : kColumnSegment, 0};
        for (int k = 0; k < 3; ++k) positions[bone * 3 + k] = p[k], scales[bone * 3 + k] = 1.0f;
        const float q[4] = {r.x, r.y, r.z, r.w};
        for (int k = 0; k < 4; ++k) rotations[bone * 4 + k] = q[k];
    }
    note(text("updateObjectBones(%d,%d)", column->id, kColumnBones));
    call_updateObjectBones(column->id, kColumnBones, positions, 12, rotations, 16, scales, 12);
}

// The gallery's point lights pulse between a warm and a cold light.
void pulseLights(Scene& s) {
    if (!isGallery(s) || s.frame % 30 != 0) return;
    const bool bright = (s.frame / 30) % 2 == 0;
    for (const Thing& light : s.objects) {
        if (light.kind != "point") continue;
        note(text("updateLightBrightness(%d,%g)", light.id, bright ? 2.0 : 1.2));
        call_updateLightBrightness(light.id, bright ? 2.0f : 1.2f);
        note(text("updateLightColor(%d)", light.id));
        call_updateLightColor(light.id, bright ? sColor{1, 0.85f, 0.6f, 1} : sColor{0.7f, 0.8f, 1, 1});
    }
}

void takeSnapshots(Scene& s) {
    Snapshot& mesh = s.snapshots[0];
    mesh = {64, 64, std::vector<int32_t>(64 * 64)};
    const int meshId = s.meshes.empty() ? -1 : s.meshes[0].id;
    note(text("getMeshSnapshot(%d,64,64)", meshId));
    call_getMeshSnapshot(meshId, mesh.width, mesh.height, mesh.pixels.data());

    Snapshot& texture = s.snapshots[1];
    texture = {32, 32, std::vector<int32_t>(32 * 32)};
    const int checker = textureId(s, "checker");
    note(text("getTextureSnapshot(%d,32,32)", checker));
    call_getTextureSnapshot(checker, texture.width, texture.height, texture.pixels.data());

    Snapshot& objects = s.snapshots[2];
    objects = {64, 48, std::vector<int32_t>(64 * 48)};
    std::vector<int> ids;
    for (const Thing& o : s.objects)
        if (o.kind == "primitive" && o.name != "Ground") ids.push_back(o.id);
    note("getObjectsSnapshot(" + idList(ids) + ",64,48)");
    call_getObjectsSnapshot(ids.data(), static_cast<int>(ids.size()), objects.width, objects.height, objects.pixels.data(),
                            {0, 1, 0}, {12, 4, 12});
}

void scriptedChanges(Scene& s) {
    Thing* ephemeral = objectNamed(s, "Ephemeral");
    Thing* spinner = nullptr;
    for (const PrimitivePlan& plan : s.plan->primitives)
        if (plan.motion == Motion::kSingle && spinner == nullptr) spinner = objectNamed(s, plan.name);
    if (s.frame == kSnapshotFrame) takeSnapshots(s);
    if (s.frame == kHideFrame && ephemeral != nullptr) {
        note(text("setObjectVisible(%d,0)", ephemeral->id));
        call_setObjectVisible(ephemeral->id, false);
        if (spinner != nullptr) {
            note(text("setObjectLayer(%d,%d)", spinner->id, kMovedLayer));
            call_setObjectLayer(spinner->id, kMovedLayer);
        }
    }
    if (s.frame == kShowFrame && ephemeral != nullptr) {
        note(text("setObjectVisible(%d,1)", ephemeral->id));
        call_setObjectVisible(ephemeral->id, true);
        note(text("setObjectShape(%d,%d)", ephemeral->id, kShapeTorus));
        call_setObjectShape(ephemeral->id, kShapeTorus);
    }
    if (s.frame == kReleaseFrame && ephemeral != nullptr) {
        note(text("releaseObject(%d)", ephemeral->id));
        call_releaseObject(ephemeral->guid, ephemeral->id);
        delete ephemeral->record;
        s.objects.erase(s.objects.begin() + (ephemeral - s.objects.data()));
        const int texture = textureId(s, "ephemeral");
        note(text("releaseTexture(%d)", texture));
        call_releaseTexture(texture);
    }
}

// --- unloading -----------------------------------------------------------------------------

void unload(Scene& s) {
    if (s.plan == nullptr) return;
    if (const WorldScript* script = s.plan->script) script->unload();
    detachPostProcessing();
    unloadUi();
    releaseParticles();
    showTerrain(nullptr, 0);
    for (const auto& [name, id] : s.decals) {
        note(text("destroyDecal(%d)", id));
        call_destroyDecal(id);
    }
    for (Thing& o : s.objects) {
        note(text("releaseObject(%d)", o.id));
        call_releaseObject(o.guid, o.id);
        delete o.record;  // the engine destroys its object; the client's hook sees it
    }
    for (const Thing& m : s.meshes) {
        note(text("releaseMesh(%d)", m.id));
        call_releaseMesh(m.id);
    }
    for (const Thing& t : s.textures) {
        if (t.name == "ephemeral" && isGallery(s) && s.frame >= kReleaseFrame) continue;
        note(text("releaseTexture(%d)", t.id));
        call_releaseTexture(t.id);
    }
    s = Scene();
}

}  // namespace

void requestLoad(WorldKind kind) {
    state().requested = kind;
    state().unloadRequested = false;
}

void requestUnload() {
    state().requested = WorldKind::kNone;
    state().unloadRequested = true;
}

void requestNextWorld() {
    const State& st = state();
    WorldKind coming = st.unloadRequested ? WorldKind::kNone : st.scene.kind;
    if (st.requested != WorldKind::kNone) coming = st.requested;
    requestLoad(coming == WorldKind::kHub ? WorldKind::kGame : WorldKind::kHub);
}

void noteNotification(const std::string& entry) {
    if (entry == "sDebugConsoleApi::switchMap()") requestNextWorld();
    noteUiNotification(entry);
}

namespace {

WorldKind worldOfGame(const std::string& gameId) {
    if (gameId == kHubGameId) return WorldKind::kHub;
    if (gameId == kGameWorldGameId) return WorldKind::kGame;
    return WorldKind::kNone;
}

const WorldPlan& planOf(WorldKind kind) {
    if (kind == WorldKind::kHub) return hubPlan();
    if (kind == WorldKind::kGame) return gamePlan();
    if (kind == WorldKind::kEditor) return editorPlan();
    return galleryPlan();
}

}  // namespace

void onRoomJoined(const std::string& gameId) {
    const WorldKind kind = worldOfGame(gameId);
    if (kind != WorldKind::kNone) requestLoad(kind);
}

// Only the game's own world leaves: the stop of any other game keeps what is shown.
void onRoomLeft(const std::string& gameId) {
    const WorldKind kind = worldOfGame(gameId);
    const State& st = state();
    if (kind == WorldKind::kNone) return;
    if (st.requested == kind || (st.requested == WorldKind::kNone && st.scene.kind == kind)) requestUnload();
}

void runFrame() {
    State& st = state();
    Scene& s = st.scene;
    if (st.unloadRequested || st.requested != WorldKind::kNone) {
        unload(s);
        st.unloadRequested = false;
    }
    if (st.requested != WorldKind::kNone) {
        s.kind = st.requested;
        s.plan = &planOf(st.requested);
        st.requested = WorldKind::kNone;
        note(std::string("load(") + s.plan->name + ")");
        load(s);
        const PrimitivePlan* figure = figureBody(s);
        s.shownFeet = figure != nullptr ? sVector3{figure->position.x, 0, figure->position.z} : sVector3{0, 0, 0};
        placePlayer(s.shownFeet);
        s.frame = 0;
        console::log("Print", text("Loaded the %s: %zu objects, %zu meshes, %zu textures.\n", s.plan->name, s.objects.size(),
                                   s.meshes.size(), s.textures.size()));
        return;
    }
    if (s.plan == nullptr) return;
    ++s.frame;
    moveObjects(s);
    poseColumn(s);
    pulseLights(s);
    walkPlayer(s);
    if (const WorldScript* script = s.plan->script) script->frame(s.frame);
    if (isGallery(s)) scriptedChanges(s);
    runUiFrame(s.frame);
    if (s.kind == WorldKind::kEditor) runEditorFrame();
}

void showPlayerFigure(bool shown) {
    Scene& s = state().scene;
    if (s.plan == nullptr) return;
    for (const PrimitivePlan& plan : s.plan->primitives) {
        const Thing* part = plan.motion == Motion::kPlayer ? objectNamed(s, plan.name) : nullptr;
        if (part == nullptr) continue;
        note(text("setObjectVisible(%d,%d)", part->id, shown ? 1 : 0));
        call_setObjectVisible(part->id, shown);
    }
}

WorldKind loadedWorld() { return state().scene.kind; }

const char* loadedWorldName() {
    const WorldPlan* plan = state().scene.plan;
    return plan == nullptr ? "none" : plan->name;
}

int worldFrame() { return state().scene.frame; }

std::string idsText() {
    const Scene& s = state().scene;
    std::string out;
    for (const auto* group : {&s.textures, &s.meshes, &s.objects})
        for (const Thing& t : *group) out += (out.empty() ? "" : ",") + t.kind + ":" + t.name + "=" + std::to_string(t.id);
    for (const auto& [name, id] : s.decals) out += ",decal:" + name + "=" + std::to_string(id);
    return out;
}

const std::vector<int32_t>* snapshot(int which, int* width, int* height) {
    if (which < 0 || which > 2) return nullptr;
    const Snapshot& shot = state().scene.snapshots[which];
    *width = shot.width;
    *height = shot.height;
    return &shot.pixels;
}

std::string callLog() { return joined(state().calls, '\n'); }

long long droppedCalls() { return state().calls.dropped(); }

void clearCallLog() { state().calls.clear(); }

}  // namespace worlds
}  // namespace standin
