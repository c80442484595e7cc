// Reaches nothing above: what comments and texts say of ../worlds/scene.h or of worlds::runFrame is no reach,
// nor is a header of the core's own whose name starts like the upper folder's.
#pragma once
#include "worlds_seen.h"
#include "../generated/types.h"
// #include "../worlds/scene.h"
/* #include "../worlds/scene.h"
   standin::worlds::runFrame(); */

namespace standin {
struct WorldHooks {
    virtual void runFrame() = 0;
    const char* name = "worlds::runFrame";
    char quote = '"';
    int worlds = 0;
};
}  // namespace standin
