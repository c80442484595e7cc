// A world camera's post-processing: one engine object per effect of the world's
// plan (a bloom and a colour grade, and where the plan asks, a vignette, grain
// and a Gaussian blur), attached through createPostProcessing when the camera
// exists and deleted through deletePostProcessing before the world is released.
#pragma once
#include <cstdint>

namespace standin {
namespace worlds {

struct PostProcessingPlan;

void attachPostProcessing(int cameraId, uint32_t guidTag, const PostProcessingPlan& plan);
void detachPostProcessing();

}  // namespace worlds
}  // namespace standin
