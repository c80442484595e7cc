// Includes a header of the upper folder by the path from the library's root, in angle brackets.
#pragma once
#  include <worlds/scene.h>
