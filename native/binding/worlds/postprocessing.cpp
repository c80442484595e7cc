#include "postprocessing.h"

#include <memory>
#include <vector>

#include "scene.h"
#include "../core/standin.h"
#include "../generated/callbacks.g.h"
#include "../generated/classes.g.h"

using namespace vantor::sandbox::binding;

namespace standin {
namespace worlds {
namespace {

constexpr uint32_t kEffectGuidWord = 0x9057;

std::vector<std::unique_ptr<cObject>>& attached() {
    static auto* effects = new std::vector<std::unique_ptr<cObject>>();
    return *effects;
}

// An engine post-processing object of the class, with the effect component
// whose type and active flag the client reads first.
sBindingBase* makeEffect(int objectType, int componentType, ePostProcessingType kind, const char* name, uint32_t guidTag) {
    auto* effect = static_cast<cObject*>(createRecord(objectType));
    const sGuid guid{guidTag, kEffectGuidWord, 0, static_cast<uint32_t>(attached().size() + 1)};
    standin::write(effect, member::cObject::__return_first_param_getGuid, guid);
    writeString(effect, member::cObject::name, name);
    sBindingBase* component = addComponent(effect, componentType);
    standin::write(component, member::sPostProcessingComponent::get_processingtype, kind);
    standin::write(component, member::sPostProcessingComponent::IsActive, true);
    attached().emplace_back(effect);
    return component;
}

}  // namespace

void addBloom(uint32_t guidTag, float intensity, float threshold, float size) {
    sBindingBase* bloom = makeEffect(kType_cBloom, kType_sBloomComponent, kBloom, "Bloom", guidTag);
    standin::write(bloom, member::sBloomComponent::get_intensity, intensity);
    standin::write(bloom, member::sBloomComponent::get_threshold, threshold);
    standin::write(bloom, member::sBloomComponent::get_size, size);
}

void addGrading(uint32_t guidTag, sVector3 mixRed, sVector3 mixGreen, sVector3 mixBlue, float saturation, float contrast) {
    sBindingBase* grading = makeEffect(kType_cColorGrading, kType_sColorGradingComponent, kColorGrading, "Grading", guidTag);
    standin::write(grading, member::sColorGradingComponent::__return_first_param_get_mixerred, mixRed);
    standin::write(grading, member::sColorGradingComponent::__return_first_param_get_mixergreen, mixGreen);
    standin::write(grading, member::sColorGradingComponent::__return_first_param_get_mixerblue, mixBlue);
    standin::write(grading, member::sColorGradingComponent::__return_first_param_get_lift, sColor{1, 1, 1, 0});
    standin::write(grading, member::sColorGradingComponent::__return_first_param_get_gamma, sColor{1, 1, 1, 0});
    standin::write(grading, member::sColorGradingComponent::__return_first_param_get_gain, sColor{1, 1, 1, 0});
    standin::write(grading, member::sColorGradingComponent::get_LutTexture, -1);
    standin::write(grading, member::sColorGradingComponent::get_lutcontribution, 0.0f);
    standin::write(grading, member::sColorGradingComponent::get_gradingMethod, kToneMapping);
    standin::write(grading, member::sColorGradingComponent::get_saturation, saturation);
    standin::write(grading, member::sColorGradingComponent::get_contrast, contrast);
}

void addVignette(uint32_t guidTag, sColor colour, float intensity) {
    sBindingBase* vignette = makeEffect(kType_cVignette, kType_sVignetteComponent, kVignette, "Vignette", guidTag);
    standin::write(vignette, member::sVignetteComponent::__return_first_param_get_color, colour);
    standin::write(vignette, member::sVignetteComponent::get_intensity, intensity);
}

void attachEffects(int cameraId) {
    for (const auto& effect : attached()) call_createPostProcessing(effect.get(), cameraId);
}

void attachPostProcessing(int cameraId, uint32_t guidTag, const PostProcessingPlan& plan) {
    // A glow on what is brighter than the threshold.
    addBloom(guidTag, plan.bloomIntensity, plan.bloomThreshold, plan.bloomSize);
    // Tone-mapping grading through the channel mixer, saturation and contrast.
    addGrading(guidTag, plan.mixerRed, plan.mixerGreen, plan.mixerBlue, plan.saturation, plan.contrast);
    if (plan.vignette > 0) addVignette(guidTag, {0.05f, 0.03f, 0.08f, 1}, plan.vignette);

    if (plan.grain > 0) {
        sBindingBase* grain = makeEffect(kType_cGrain, kType_sGrainComponent, kGrain, "Grain", guidTag);
        standin::write(grain, member::sGrainComponent::get_size, 1.2f);
        standin::write(grain, member::sGrainComponent::get_lumcontribution, 0.8f);
        standin::write(grain, member::sGrainComponent::get_intensity, plan.grain);
    }

    // Present but at no strength: the world stays sharp while the blur rides on the bloom.
    if (plan.blur) {
        sBindingBase* blur = makeEffect(kType_cGaussionBlur, kType_sGaussionBlurComponent, kGaussionBlur, "Blur", guidTag);
        standin::write(blur, member::sGaussionBlurComponent::get_intensity, 0.0f);
    }

    attachEffects(cameraId);
}

void detachPostProcessing() {
    for (const auto& effect : attached()) call_deletePostProcessing(effect.get());
    attached().clear();
}

}  // namespace worlds
}  // namespace standin
