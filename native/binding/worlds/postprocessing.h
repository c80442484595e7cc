// The gallery camera's post-processing: one engine object per effect the client
// maps (bloom, colour grading, vignette, grain and a Gaussian blur), attached
// through createPostProcessing when the camera exists and deleted through
// deletePostProcessing before the world is released.
#pragma once
#include <cstdint>

namespace standin {
namespace worlds {

void attachPostProcessing(int cameraId, uint32_t guidTag);
void detachPostProcessing();

}  // namespace worlds
}  // namespace standin
