// Constructors of the value records, exported for the client to call in place.
#include "records.h"

#include <cstring>

namespace vantor { namespace sandbox { namespace binding {

sVector2::sVector2(float x, float y) : x(x), y(y) {}
sVector3::sVector3(float x, float y, float z) : x(x), y(y), z(z) {}
sVector4::sVector4(float x, float y, float z, float w) : x(x), y(y), z(z), w(w) {}
sEulerDegree::sEulerDegree(float x, float y, float z) : x(x), y(y), z(z) {}
sQuaternion::sQuaternion(float x, float y, float z, float w) : x(x), y(y), z(z), w(w) {}
sColor::sColor(float r, float g, float b, float a) : r(r), g(g), b(b), a(a) {}

sMinMaxCurve::sMinMaxCurve(float const* values, float const* times, float min, float max, float multiplyY,
                           int count, int mode)
    : mode(mode), valueCount(count), min(min), max(max), multiplyY(multiplyY), values(values), times(times) {}

// The axes share one mode; the engine takes it from the first curve.
sMinMaxCurveVector2::sMinMaxCurveVector2(sMinMaxCurve x, sMinMaxCurve y)
    : mode(x.mode),
      valueCountX(x.valueCount), minX(x.min), maxX(x.max), multiplyX(x.multiplyY), valuesX(x.values), timesX(x.times),
      valueCountY(y.valueCount), minY(y.min), maxY(y.max), multiplyY(y.multiplyY), valuesY(y.values), timesY(y.times) {}

sMinMaxCurveVector3::sMinMaxCurveVector3(sMinMaxCurve x, sMinMaxCurve y, sMinMaxCurve z)
    : mode(x.mode),
      valueCountX(x.valueCount), minX(x.min), maxX(x.max), multiplyX(x.multiplyY), valuesX(x.values), timesX(x.times),
      valueCountY(y.valueCount), minY(y.min), maxY(y.max), multiplyY(y.multiplyY), valuesY(y.values), timesY(y.times),
      valueCountZ(z.valueCount), minZ(z.min), maxZ(z.max), multiplyZ(z.multiplyY), valuesZ(z.values), timesZ(z.times) {}

sColorGradient::sColorGradient(float const* colorsR, float const* colorsG, float const* colorsB, float const* times,
                               int count, int mode)
    : mode(mode), colorCount(count), colorsR(colorsR), colorsG(colorsG), colorsB(colorsB), times(times) {}

sGradientColorKey::sGradientColorKey(sColor color, float time) : color(color), time(time) {}

// The copy constructors stay implicit so the records remain trivially copyable
// and travel in registers; the client still expects to find them exported, so
// plain byte copies are bound to their mangled names (in-place form, C2).
#define EXPORT_COPY_CONSTRUCTOR(Record, mangled)                                   \
    void copyConstruct(Record* self, Record const* other) __asm__(mangled);       \
    void copyConstruct(Record* self, Record const* other) { std::memcpy(self, other, sizeof(Record)); }

EXPORT_COPY_CONSTRUCTOR(sVector2, "_ZN6vantor7sandbox7binding8sVector2C2ERKS2_")
EXPORT_COPY_CONSTRUCTOR(sVector3, "_ZN6vantor7sandbox7binding8sVector3C2ERKS2_")
EXPORT_COPY_CONSTRUCTOR(sVector4, "_ZN6vantor7sandbox7binding8sVector4C2ERKS2_")
EXPORT_COPY_CONSTRUCTOR(sEulerDegree, "_ZN6vantor7sandbox7binding12sEulerDegreeC2ERKS2_")
EXPORT_COPY_CONSTRUCTOR(sQuaternion, "_ZN6vantor7sandbox7binding11sQuaternionC2ERKS2_")
EXPORT_COPY_CONSTRUCTOR(sColor, "_ZN6vantor7sandbox7binding6sColorC2ERKS2_")
EXPORT_COPY_CONSTRUCTOR(sGuid, "_ZN6vantor7sandbox7binding5sGuidC2ERKS2_")
EXPORT_COPY_CONSTRUCTOR(sMatrix4x4, "_ZN6vantor7sandbox7binding10sMatrix4x4C2ERKS2_")
EXPORT_COPY_CONSTRUCTOR(sMinMaxCurve, "_ZN6vantor7sandbox7binding12sMinMaxCurveC2ERKS2_")
EXPORT_COPY_CONSTRUCTOR(sMinMaxCurveVector2, "_ZN6vantor7sandbox7binding19sMinMaxCurveVector2C2ERKS2_")
EXPORT_COPY_CONSTRUCTOR(sMinMaxCurveVector3, "_ZN6vantor7sandbox7binding19sMinMaxCurveVector3C2ERKS2_")
EXPORT_COPY_CONSTRUCTOR(sColorGradient, "_ZN6vantor7sandbox7binding14sColorGradientC2ERKS2_")
EXPORT_COPY_CONSTRUCTOR(sGradientColorKey, "_ZN6vantor7sandbox7binding17sGradientColorKeyC2ERKS2_")

#undef EXPORT_COPY_CONSTRUCTOR

}}}  // namespace vantor::sandbox::binding
