// The stand-in engine's worlds as data: the hub (hub.cpp), a plaza with a place
// to go for each game and the player's figure; the game (game.cpp); and the
// gallery (gallery.cpp), one of every kind of thing the render callbacks make,
// which only the tests load; and the editor's world (editor.cpp), which an
// editor start loads for the local map, with a screen UI and a surface UI in
// the UI editor. The running scene shows one of them through the
// client's render callbacks, from inside updateSandboxes, on the thread that calls it.
//
// When a world loads: a request (the test controls, the scripted run when the
// client joins a room of kHubGameId or kGameWorldGameId, or the debug console's
// next-map entry) takes effect at the next world frame. Loading unloads the
// running world first, then creates the textures, meshes, environment, camera,
// lights, primitives, mesh objects and the decal in that frame; later frames
// move and pose them, walk the player, request the three snapshots (world
// frame 2) and show visibility, layer, shape and release changes (world frames 3 to 5).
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

enum class WorldKind { kNone = 0, kHub = 1, kGame = 2, kGallery = 3, kEditor = 4 };

// The game ids whose room the scripted run joins to load each world.
constexpr const char* kHubGameId = "standin-hub";
constexpr const char* kGameWorldGameId = "standin-game";

// kPlayer: a part of the player's figure, placed where the player has walked
// (its plan position is where it stands at the start).
enum class Motion { kStill, kBatched, kSingle, kPlayer };

struct PrimitivePlan {
    const char* name;
    int shape;     // ePrimitiveShape
    int material;  // eMaterialType
    sColor color;
    sVector3 position;
    sVector3 size;
    Motion motion;
    bool far = false;  // scenery that stops being drawn once it stands small on the screen (a level-of-detail group)
    sQuaternion rotation{0, 0, 0, 1};  // how it stands at the start (a spinning one turns from facing +z)
};

struct LightPlan {
    const char* name;
    bool spot;
    sColor color;
    float brightness, distance, angle;
    sVector3 position;
    sQuaternion rotation;
};

// A game shown in the hub as a place to go: a marked pad under an arch, with
// the game's name on a sign above it.
struct DestinationPlan {
    const char* name;
    sVector3 position;  // the pad's centre on the ground
    sColor color;
};

// A world's effects, each made by the maker of its kind (postprocessing.h,
// terrain.h, particles.h, ui.h) the same way for every world that has one.
struct PostProcessingPlan {
    float bloomIntensity, bloomThreshold, bloomSize;
    sVector3 mixerRed, mixerGreen, mixerBlue;  // the colour grade's channel mixer
    float saturation, contrast;
    float vignette, grain;  // intensities; 0 leaves the effect out
    bool blur;              // a Gaussian blur at no strength, riding on the bloom
};

// Rolling ground beyond a clear square round the origin, sunk into a round basin that holds the water.
struct TerrainPlan {
    float clearHalf;  // half the side of the square kept just under the world's own ground
    float lakeX, lakeZ, lakeRadius;
    float waterLevel;
};

// A decal over one of the world's objects, showing one of its textures.
struct DecalPlan {
    const char* name;
    const char* over;     // the object's name
    const char* texture;  // the texture's name
    sColor color;
    float rotation;  // degrees
};

// A board standing in the world that names every destination; touching a name
// takes the player to that destination's pad.
struct NoticeBoardPlan {
    const char* title;
    sVector3 position;
};

// What a world does beyond its plan: once its plan's things are made (with the id of its camera), every world
// frame after the plan's own motions, and first when it unloads.
struct WorldScript {
    void (*load)(uint32_t guidTag, int cameraId);
    void (*frame)(int frame);
    void (*unload)();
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
    std::vector<DestinationPlan> destinations;
    const PostProcessingPlan* postProcessing = nullptr;  // on the camera
    const TerrainPlan* terrain = nullptr;
    std::vector<DecalPlan> decals{};
    std::vector<sVector3> sprays{};  // a fountain's spray, with bursts, rising from each point
    const NoticeBoardPlan* noticeBoard = nullptr;
    const WorldScript* script = nullptr;
};

const WorldPlan& hubPlan();
const WorldPlan& gamePlan();
const WorldPlan& galleryPlan();
const WorldPlan& editorPlan();

// Gives an engine object a component of the type, answered by the getter of
// its class and of every ancestor class that has one.
vantor::sandbox::binding::sBindingBase* addComponent(vantor::sandbox::binding::sBindingBase* object, int componentType);

void requestLoad(WorldKind kind);
void requestUnload();
// The console's next map: the game after the hub, the hub after any other world
// or none; a load already requested counts as the world it will be.
void requestNextWorld();
// Every notification the client sends passes here, as the log records it: the
// console's next-map button, and what the UI world's script answers.
void noteNotification(const std::string& entry);
void onRoomJoined(const std::string& gameId);  // the scripted run's start of a game
void onRoomLeft(const std::string& gameId);    // its stop: the game's world leaves
void runFrame();  // the world's part of every updateSandboxes
// The player's stand-in figure hides once the player's own avatar stands in its place.
void showPlayerFigure(bool shown);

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
