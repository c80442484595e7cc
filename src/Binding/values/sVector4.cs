namespace vantor.sandbox.binding;

/// <summary>Four floats as the engine passes them (tangents, packed parameters). 4 floats, no padding.</summary>
public unsafe partial struct sVector4
{
}
