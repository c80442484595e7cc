// Reaches the upper folder by a path that passes through the core first.
#include "../core/../worlds/scene.h"
