namespace vantor.sandbox.binding;

/// <summary>A rotation as Euler angles in degrees, as the engine passes it. 3 floats, no padding.</summary>
public unsafe partial struct sEulerDegree
{
}
