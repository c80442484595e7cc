// The upper folder: it may include the core as it likes.
#pragma once
#include "../core/hooks.h"

namespace standin {
namespace worlds {
void runFrame();
}  // namespace worlds
}  // namespace standin
