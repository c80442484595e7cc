// A core header whose name only starts like the upper folder's.
#pragma once
