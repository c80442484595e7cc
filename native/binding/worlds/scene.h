// The stand-in engine's two worlds, a hub and a game, as data (hub.cpp,
// game.cpp) and the running scene that shows one of them through the client's
// render callbacks, from inside updateSandboxes, on the thread that calls it.
//
// When a world loads: a request (the test controls, the scripted run when the
// client joins a room of kHubGameId or kGameWorldGameId, or the debug console's
// next-map entry) takes effect at the next world frame. Loading unloads the
// running world first, then creates the textures, meshes, environment, camera,
// lights, primitives, mesh objects and the decal in that frame; later frames
// move and pose them, request the three snapshots (world frame 2) and show
// visibility, layer, shape and release changes (world frames 3 to 5).
#pragma once
#include <cstdint>
#include <string>
#include <vector>

#include "../core/base.h"
#include "../core/records.h"
#include "../generated/types.g.h"

namespace standin {
namespace worlds {

using vantor::sandbox::binding::sBindingBase;
using vantor::sandbox::binding::sColor;
using vantor::sandbox::binding::sQuaternion;
using vantor::sandbox::binding::sVector3;

enum class WorldKind { kNone = 0, kHub = 1, kGame = 2 };

// The game ids whose room the scripted run joins to load each world.
constexpr const char* kHubGameId = "standin-hub";
constexpr const char* kGameWorldGameId = "standin-game";

enum class Motion { kStill, kBatched, kSingle };

struct PrimitivePlan {
    const char* name;
    int shape;     // ePrimitiveShape
    int material;  // eMaterialType
    sColor color;
    sVector3 position;
    sVector3 size;
    Motion motion;
};

struct LightPlan {
    const char* name;
    bool spot;
    sColor color;
    float brightness, distance, angle;
    sVector3 position;
    sQuaternion rotation;
};

struct WorldPlan {
    const char* name;
    uint32_t guidTag;  // the first GUID word of everything the world makes
    std::vector<PrimitivePlan> primitives;
    std::vector<LightPlan> lights;
    sVector3 cameraPosition;
    sQuaternion cameraRotation;
    float fieldOfView;
    sColor fogColor;
    float fogStart, fogEnd;
    int skyMode;  // 2: the world's six face textures; 1: the client's default faces
    sColor skyTop, skyHorizon;
    sVector3 sunEuler;
    sColor sunColor, ambient;
    float shadowStrength, shadowDistance;
    bool meshObjects;  // the textured cube, the pedestal with its decal and the skinned column
};

const WorldPlan& hubPlan();
const WorldPlan& gamePlan();

// Gives an engine object a component of the type, answered by the getter of
// its class and of every ancestor class that has one.
vantor::sandbox::binding::sBindingBase* addComponent(vantor::sandbox::binding::sBindingBase* object, int componentType);

void requestLoad(WorldKind kind);
void requestUnload();
// The console's next map: the hub after the game or no world, the game after the
// hub; a load already requested counts as the world it will be.
void requestNextWorld();
// Every notification the client sends passes here, as the log records it: the
// console's next-map button, and what the UI world's script answers.
void noteNotification(const std::string& entry);
void onRoomJoined(const std::string& gameId);  // the scripted run's start of a game
void runFrame();  // the world's part of every updateSandboxes

// Gives the engine object a component of the type, readable through every
// component getter of the type and its bases.
sBindingBase* addComponent(sBindingBase* object, int componentType);

// --- what the test controls read ---------------------------------------------------
WorldKind loadedWorld();
const char* loadedWorldName();  // "none" while no world is loaded
int worldFrame();  // frames since the world loaded; -1 when none is loaded
// The ids the client answered, "kind:name=id" joined with ','.
std::string idsText();
// The snapshot buffers the client filled: 0 mesh, 1 texture, 2 objects.
const std::vector<int32_t>* snapshot(int which, int* width, int* height);
// The newest render calls the world made, oldest first, joined with '\n'.
std::string callLog();
long long droppedCalls();  // how many older calls the log no longer holds, since the last clear
void clearCallLog();

}  // namespace worlds
}  // namespace standin
