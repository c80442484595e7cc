using Engine;

namespace vantor.sandbox.binding;

/// <summary>One key of a particle curve, copied out of engine memory.</summary>
public readonly record struct CurveKey(float time, float value);

/// <summary>One key of a colour gradient, copied out of engine memory.</summary>
public readonly record struct GradientKey(Color color, float time);
