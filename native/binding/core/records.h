// Value records passed by value between the client and the engine.
#pragma once
#include <cstdint>

namespace vantor { namespace sandbox { namespace binding {

// IMPORTANT: these records cross the boundary by value, so they must stay
// trivially copyable (a user-written copy constructor would make the ABI pass
// them by hidden reference). Their exported copy constructors are therefore
// plain functions bound to the mangled names, defined in generated/records.g.cpp,
// which also checks each layout here against the schema's (the client's structs).
struct sVector2 { float x, y; sVector2() = default; sVector2(float x, float y); };
struct sVector3 { float x, y, z; sVector3() = default; sVector3(float x, float y, float z); };
struct sVector4 { float x, y, z, w; sVector4() = default; sVector4(float x, float y, float z, float w); };
struct sEulerDegree { float x, y, z; sEulerDegree() = default; sEulerDegree(float x, float y, float z); };
struct sQuaternion { float x, y, z, w; sQuaternion() = default; sQuaternion(float x, float y, float z, float w); };
struct sColor { float r, g, b, a; sColor() = default; sColor(float r, float g, float b, float a); };
struct sGuid {
    uint32_t m_data0, m_data1, m_data2, m_data3;
    bool operator==(sGuid const& o) const {
        return m_data0 == o.m_data0 && m_data1 == o.m_data1 && m_data2 == o.m_data2 && m_data3 == o.m_data3;
    }
    bool isNone() const { return (m_data0 | m_data1 | m_data2 | m_data3) == 0; }
};
struct sMatrix4x4 { float m_data[16]; };

struct sMinMaxCurve {
    int32_t mode;
    int32_t valueCount;
    float min, max, multiplyY;
    float const* values;
    float const* times;
    sMinMaxCurve() = default;
    sMinMaxCurve(float const* values, float const* times, float min, float max, float multiplyY, int count, int mode);
};
struct sMinMaxCurveVector2 {
    int32_t mode;
    int32_t valueCountX; float minX, maxX, multiplyX; float const* valuesX; float const* timesX;
    int32_t valueCountY; float minY, maxY, multiplyY; float const* valuesY; float const* timesY;
    sMinMaxCurveVector2() = default;
    sMinMaxCurveVector2(sMinMaxCurve x, sMinMaxCurve y);
};
struct sMinMaxCurveVector3 {
    int32_t mode;
    int32_t valueCountX; float minX, maxX, multiplyX; float const* valuesX; float const* timesX;
    int32_t valueCountY; float minY, maxY, multiplyY; float const* valuesY; float const* timesY;
    int32_t valueCountZ; float minZ, maxZ, multiplyZ; float const* valuesZ; float const* timesZ;
    sMinMaxCurveVector3() = default;
    sMinMaxCurveVector3(sMinMaxCurve x, sMinMaxCurve y, sMinMaxCurve z);
};
struct sColorGradient {
    int32_t mode;
    int32_t colorCount;
    float const* colorsR;
    float const* colorsG;
    float const* colorsB;
    float const* times;
    sColorGradient() = default;
    sColorGradient(float const* colorsR, float const* colorsG, float const* colorsB, float const* times, int count, int mode);
};
struct sGradientColorKey {
    sColor color;
    float time;
    sGradientColorKey() = default;
    sGradientColorKey(sColor color, float time);
};

}}}  // namespace vantor::sandbox::binding
