namespace Engine;

public readonly record struct Color(float r, float g, float b, float a);
