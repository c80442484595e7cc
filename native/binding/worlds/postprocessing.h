// A world camera's post-processing: one engine object per effect of the world's
// plan (a bloom and a colour grade, and where the plan asks, a vignette, grain
// and a Gaussian blur), attached through createPostProcessing when the camera
// exists and deleted through deletePostProcessing before the world is released.
#pragma once
#include <cstdint>

#include "../core/records.h"

namespace standin {
namespace worlds {

struct PostProcessingPlan;

void attachPostProcessing(int cameraId, uint32_t guidTag, const PostProcessingPlan& plan);
void detachPostProcessing();

// The makers a world's own profile is built from: each makes one effect's engine object, which the next
// attachEffects gives the camera and detachPostProcessing deletes.
// A glow on what is brighter than the threshold.
void addBloom(uint32_t guidTag, float intensity, float threshold, float size);
// Tone-mapping grading: each output channel's mix of red, green and blue, then saturation and contrast.
void addGrading(uint32_t guidTag, vantor::sandbox::binding::sVector3 mixRed, vantor::sandbox::binding::sVector3 mixGreen,
                vantor::sandbox::binding::sVector3 mixBlue, float saturation, float contrast);
void addVignette(uint32_t guidTag, vantor::sandbox::binding::sColor colour, float intensity);
void attachEffects(int cameraId);

}  // namespace worlds
}  // namespace standin
