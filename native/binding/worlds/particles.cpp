// The gallery's particle effects. Every effect is an engine particle object of its
// kind's type with a particle component holding what the engine would hold;
// the arrays its curve, gradient and burst records point at live as long as
// the process, as the engine's own do while an object lives.
#include "particles.h"
#include "scene.h"

#include <vector>

#include "../core/particles.h"
#include "../core/records.h"
#include "../core/standin.h"
#include "../generated/callbacks.g.h"
#include "../generated/classes.g.h"

using namespace vantor::sandbox::binding;

namespace standin {
namespace worlds {
namespace {

namespace base = standin::member::sBaseParticleComponent;
namespace node = standin::member::sParticlePropertyNode;

struct Shown {
    cObject* record;
    sGuid guid;
    int id;
};

// A particle object not yet shown: the engine object, its GUID, its render and particle components.
struct Made {
    cObject* record;
    sGuid guid;
    sBindingBase* render;
    sBindingBase* particles;
};

std::vector<Shown>& shown() {
    static auto* list = new std::vector<Shown>();
    return *list;
}

// An active, looping particle object of `objectType` whose component of `componentType` has the kind and template.
Made particleObject(uint32_t guidTag, const char* name, int objectType, int componentType, int kind, const char* prefab) {
    static uint32_t next = 1;
    Made m{};
    m.guid = {guidTag, 0x9A27, 0, next++};
    m.record = static_cast<cObject*>(createRecord(objectType));
    indexObject(m.guid, m.record);
    write(m.record, standin::member::cObject::__return_first_param_getGuid, m.guid);
    writeString(m.record, standin::member::cObject::name, name);
    m.render = addComponent(m.record, kType_sRenderComponent);
    sBindingBase* c = m.particles = addComponent(m.record, componentType);
    write(c, base::getParticleType, kind);
    write(c, base::getTemplate, 0);
    writeString(c, base::getPrefabName, prefab);
    write(c, base::isActive, true);
    write(c, base::get_loop, true);
    write(c, base::__return_first_param_get_size, sVector3{1, 1, 1});
    write(c, base::get_duration, 5.0f);
    return m;
}

// The render component keeps the id the client answers, as for every object the worlds make.
void place(const Made& m, sVector3 at) {
    const int id = call_createObject(m.record, at, {0, 0, 0, 1}, {1, 1, 1});
    write(m.render, standin::member::sRenderComponent::platformId, id);
    shown().push_back({m.record, m.guid, id});
}

sMinMaxCurve constants(float min, float max) {
    sMinMaxCurve c{};
    c.min = min;
    c.max = max;
    c.multiplyY = 1;
    return c;
}

sColorGradient oneColour(const float (&rgb)[3]) {
    sColorGradient g{};
    g.colorCount = 1;
    g.colorsR = &rgb[0];
    g.colorsG = &rgb[1];
    g.colorsB = &rgb[2];
    return g;
}

// A gradient over the particle's life between two colours, given channel by channel with their times.
sColorGradient twoColours(const float (&r)[2], const float (&g)[2], const float (&b)[2], const float (&times)[2]) {
    sColorGradient colours{};
    colours.mode = 1;
    colours.colorCount = 2;
    colours.colorsR = r;
    colours.colorsG = g;
    colours.colorsB = b;
    colours.times = times;
    return colours;
}

// A constant force along y (negative: down).
sMinMaxCurveVector3 upwards(float min, float max) {
    sMinMaxCurveVector3 force{};
    force.multiplyX = force.multiplyY = force.multiplyZ = 1;
    force.minY = min;
    force.maxY = max;
    return force;
}

// The start of every particle of a base-kind effect, its emission and bursts (one entry), and its look's size and turn.
struct BaseStart {
    sVector2 lifeTime, speed;
    float duration;
    int rate;
    sMinMaxCurve startSize;
    sParticleBurstData bursts;
};

void writeStart(sBindingBase* c, const BaseStart& start) {
    write(c, base::__return_first_param_get_lifeTime, start.lifeTime);
    write(c, base::__return_first_param_get_speed, start.speed);
    write(c, base::__return_first_param_get_startDelay, sVector2{0, 0});
    write(c, base::get_simulationSpeed, 1.0f);
    write(c, base::get_duration, start.duration);
    write(c, base::get_emissionRate, start.rate);
    write(c, base::__return_first_param_get_startSize, start.startSize);
    write(c, base::__return_first_param_get_scale, constants(1, 1));
    write(c, base::__return_first_param_get_initalParticlesAngleCurve, constants(0, 360));
    write(c, base::__return_first_param_get_burstData, start.bursts);
}

void fire(uint32_t tag) {
    static const float velocityY[] = {0.4f, 1.2f}, velocityTimes[] = {0, 1};
    const Made m = particleObject(tag, "Campfire", kType_cBonfireParticleObject, kType_sBonfireParticleComponent, 1, "Bonfire");
    sBindingBase* c = m.particles;
    write(c, base::__return_first_param_get_lifeTime, sVector2{0.6f, 1.1f});
    write(c, base::get_emissionRate, 45);
    write(c, standin::member::sFireParticleComponent::__return_first_param_getInnerColor, sColor{1, 0.75f, 0.25f, 1});
    write(c, standin::member::sFireParticleComponent::__return_first_param_getOuterColor, sColor{1, 0.3f, 0.05f, 0.8f});
    sMinMaxCurveVector3 rise{};
    rise.mode = 1;
    rise.multiplyX = rise.multiplyY = rise.multiplyZ = 1;
    rise.valueCountY = 2;
    rise.valuesY = velocityY;
    rise.timesY = velocityTimes;
    write(c, base::__return_first_param_get_particlesVelocityCurve, rise);
    place(m, {-3, 0, -7});
}

void rain(uint32_t tag) {
    static const float blue[3] = {0.7f, 0.8f, 1};
    const Made m = particleObject(tag, "Rain", kType_cRainParticleObject, kType_sRainParticleComponent, 2, "Rain");
    sBindingBase* c = m.particles;
    write(c, base::get_density, 220.0f);
    write(c, base::__return_first_param_get_lifeTime, sVector2{1.0f, 1.3f});
    write(c, base::__return_first_param_get_colorGradient, oneColour(blue));
    write(c, standin::member::sFallenParticleComponent::get_startSize, 0.07f);
    place(m, {5, 0, -2});
}

void fireworks(uint32_t tag) {
    const Made m = particleObject(tag, "Fireworks", kType_cFireworks1ParticleObject, kType_sFireworks1ParticleComponent, 4, "Fireworks1");
    sBindingBase* c = m.particles;
    write(c, base::get_duration, 1.8f);
    place(m, {0, 2, 4});
}

void fountain(uint32_t tag) {
    static const float white[3] = {0.8f, 0.9f, 1};
    const Made m = particleObject(tag, "Fountain", kType_cFountain1ParticleObject, kType_sFountain1ParticleComponent, 3, "Fountain1");
    sBindingBase* c = m.particles;
    write(c, base::get_density, 2.0f);  // template 0 scales it to about 57 a second
    write(c, base::__return_first_param_get_colorGradient, oneColour(white));
    place(m, {3, 0, -6});
}

// The base kind reads every field: start values, a keyed size, bursts, a
// colour and alpha gradient, force, velocity, spin and a ring arc.
void sparkler(uint32_t tag) {
    static const float sizeValues[] = {0.2f, 0.6f}, sizeTimes[] = {0, 1};
    static const float r[] = {1, 0.4f}, gr[] = {0.9f, 0.2f}, b[] = {0.3f, 1}, colourTimes[] = {0, 1};
    static const float alphas[] = {1, 0}, alphaTimes[] = {0, 1};
    static const float burstTimes[] = {0}, low[] = {10}, high[] = {20}, cycles[] = {0}, intervals[] = {0.5f}, chance[] = {1};
    const Made m = particleObject(tag, "Sparkler", kType_cBaseParticleObject, kType_sBaseParticleComponent, 9, "base_particle");
    sBindingBase* c = m.particles;
    sMinMaxCurve size{};
    size.mode = 1;
    size.valueCount = 2;
    size.multiplyY = 1;
    size.values = sizeValues;
    size.times = sizeTimes;
    writeStart(c, {{0.8f, 1.4f}, {1.0f, 2.0f}, 2.0f, 15, size, sParticleBurstData(burstTimes, low, high, cycles, intervals, chance, 1)});
    write(c, base::__return_first_param_get_colorGradient, twoColours(r, gr, b, colourTimes));
    write(c, base::__return_first_param_get_alphaGradient, sAlphaGradient(alphas, alphaTimes, 1, 2, 1));
    write(c, base::__return_first_param_get_accelerateCurve, upwards(-1.5f, -1.5f));
    sMinMaxCurveVector3 spin{};
    spin.multiplyX = spin.multiplyY = spin.multiplyZ = 1;
    spin.minZ = 90;
    spin.maxZ = 270;
    write(c, base::__return_first_param_get_particlesAngularVelocityCurve, spin);
    write(c, base::get_emitterShapeType, static_cast<int>(Ring));
    write(c, base::get_angleFrom, 0.0f);
    write(c, base::get_angleTo, 180.0f);
    write(c, base::get_worldScale, 0.5f);
    write(c, base::get_material, static_cast<int>(kBlended));
    write(c, base::get_sortFudge, 0.0f);
    write(c, base::api_getPlatFormTextureId, -1);
    place(m, {-1, 1.5f, -6});
}

sBindingBase* propertyNode(const char* name, int type, const char* value, std::vector<sBindingBase*> children) {
    sBindingBase* n = createRecord(kType_sParticlePropertyNode);
    writeString(n, node::getName, name);
    writeString(n, node::getValueStr, value);
    write(n, node::getPropType, type);
    write(n, node::getPropCount, static_cast<int>(children.size()));
    if (!children.empty()) writeBytes(n, node::getChild, children.data(), children.size() * sizeof children[0]);
    return n;
}

// A custom effect as world data names it: modules by path, a component by its type name, values as text.
void wisp(uint32_t tag) {
    sBindingBase* tree = propertyNode("root", kParticleRoot, nullptr, {
        propertyNode("main", kParticleModule, nullptr, {
            propertyNode("startLifetimeMultiplier", kParticlePropValue, "0.3", {}),
            propertyNode("startSpeedMultiplier", kParticlePropValue, "0.1", {}),
            propertyNode("startSizeMultiplier", kParticlePropValue, "0.25", {}),
        }),
        propertyNode("emission", kParticleModule, nullptr, {propertyNode("rateOverTimeMultiplier", kParticlePropValue, "12", {})}),
        propertyNode("shape", kParticleModule, nullptr, {
            propertyNode("shapeType", kParticlePropValue, "Sphere", {}),
            propertyNode("radius", kParticlePropValue, "0.3", {}),
        }),
        propertyNode("sceneObject", kParticleModule, nullptr, {
            propertyNode("ParticleSystemRenderer", kParticleComponent, nullptr, {propertyNode("sortingFudge", kParticlePropValue, "-1", {})}),
        }),
    });
    const Made m = particleObject(tag, "Wisp", kType_cCustomParticleObject, kType_sCustomParticleComponent, 7, "custom");
    sBindingBase* c = m.particles;
    write(c, standin::member::sCustomParticleComponent::getRoot, tree);
    place(m, {1.5f, 1.5f, -7});
}

}  // namespace

int showSparkBurst(uint32_t guidTag, const char* name, sVector3 at) {
    static const float r[] = {1, 1}, gr[] = {0.9f, 0.35f}, b[] = {0.35f, 0.05f}, colourTimes[] = {0, 1};
    static const float alphas[] = {1, 0}, alphaTimes[] = {0.4f, 1};
    const Made m = particleObject(guidTag, name, kType_cBaseParticleObject, kType_sBaseParticleComponent, 9, "base_particle");
    sBindingBase* c = m.particles;
    write(c, base::get_loop, false);
    write(c, base::get_duration, 1.0f);
    write(c, base::get_emissionRate, 0);
    write(c, base::__return_first_param_get_lifeTime, sVector2{0.7f, 1.1f});
    write(c, base::__return_first_param_get_speed, sVector2{3.0f, 5.5f});
    write(c, base::get_simulationSpeed, 1.0f);
    write(c, base::__return_first_param_get_startSize, constants(0.12f, 0.22f));
    write(c, base::__return_first_param_get_scale, constants(1, 1));
    write(c, base::__return_first_param_get_colorGradient, twoColours(r, gr, b, colourTimes));
    write(c, base::__return_first_param_get_alphaGradient, sAlphaGradient(alphas, alphaTimes, 1, 2, 1));
    write(c, base::__return_first_param_get_accelerateCurve, upwards(-6.0f, -6.0f));
    write(c, base::get_emitterShapeType, static_cast<int>(Sphere));
    write(c, base::get_worldScale, 0.3f);
    write(c, base::get_material, static_cast<int>(kAdditive));
    write(c, base::api_getPlatFormTextureId, -1);
    place(m, at);
    return shown().back().id;
}

void releaseParticles() {
    for (const Shown& s : shown()) {
        call_releaseObject(s.guid, s.id);
        delete s.record;
    }
    shown().clear();
}

// Of the base kind, which takes bursts: drops thrown up from a small sphere, pulled back down, fading as they fall.
void showSpray(uint32_t tag, sVector3 at) {
    static const float r[] = {0.85f, 0.55f}, g[] = {0.95f, 0.8f}, b[] = {1, 1}, colourTimes[] = {0, 1};
    static const float alphas[] = {0.9f, 0}, alphaTimes[] = {0.6f, 1};
    static const float burstTimes[] = {0}, low[] = {50}, high[] = {70}, cycles[] = {0}, intervals[] = {2.0f}, chance[] = {1};
    const Made m = particleObject(tag, "Fountain spray", kType_cBaseParticleObject, kType_sBaseParticleComponent, 9, "base_particle");
    sBindingBase* c = m.particles;
    writeStart(c, {{1.0f, 1.3f}, {0.6f, 1.2f}, 2.0f, 60, constants(0.2f, 0.32f), sParticleBurstData(burstTimes, low, high, cycles, intervals, chance, 1)});
    write(c, base::__return_first_param_get_colorGradient, twoColours(r, g, b, colourTimes));
    write(c, base::__return_first_param_get_alphaGradient, sAlphaGradient(alphas, alphaTimes, 1, 2, 1));
    write(c, base::__return_first_param_get_accelerateCurve, upwards(-7.0f, -7.0f));
    write(c, base::__return_first_param_get_particlesVelocityCurve, upwards(3.5f, 4.5f));
    write(c, base::get_emitterShapeType, static_cast<int>(Sphere));
    write(c, base::__return_first_param_get_size, sVector3{0.4f, 0.2f, 0.4f});
    write(c, base::get_worldScale, 1.0f);
    write(c, base::get_material, static_cast<int>(kBlended));
    write(c, base::get_sortFudge, 0.0f);
    write(c, base::api_getPlatFormTextureId, -1);
    place(m, at);
}

void showGalleryParticles(uint32_t guidTag) {
    fire(guidTag);
    rain(guidTag);
    fireworks(guidTag);
    fountain(guidTag);
    sparkler(guidTag);
    wisp(guidTag);
}

}  // namespace worlds
}  // namespace standin
