// Constructors of the value records, exported for the client to call in place.
#include "records.h"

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

// The copy constructors are exported by generated/records.g.cpp, which also checks these
// records' layouts against the schema.

}}}  // namespace vantor::sandbox::binding
