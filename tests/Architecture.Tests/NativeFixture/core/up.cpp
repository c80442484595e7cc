// Includes a header of the upper folder by the path from its own folder.
#include "hooks.h"
#include "../worlds/scene.h"
