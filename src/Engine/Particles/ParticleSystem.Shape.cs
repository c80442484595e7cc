using System.Numerics;

namespace Engine.Particles;

public sealed partial class ParticleSystem
{
    /// <summary>
    /// A birth place and direction in the emitter's space. Sphere, cone and circle pick their angle about z
    /// within the arc; the box emits along +z; the shape's scale, rotation and position place the sample and its
    /// rotation turns the direction.
    /// </summary>
    private (Vector3 position, Vector3 direction) SampleShape()
    {
        var shape = _shape;
        if (!shape.enabled) return (Vector3.Zero, Vector3.UnitZ);
        var (position, direction) = shape.shapeType switch
        {
            ParticleSystemShapeType.Box => (new Vector3(_random.Next01() - 0.5f, _random.Next01() - 0.5f, _random.Next01() - 0.5f), Vector3.UnitZ),
            ParticleSystemShapeType.Sphere => SampleSphere(shape),
            ParticleSystemShapeType.Circle => SampleCircle(shape),
            _ => SampleCone(shape),
        };
        var turn = MathEx.Euler(shape.rotation);
        position = Vector3.Transform(position * shape.scale, turn) + shape.position;
        direction = Vector3.Transform(direction, turn);
        return (position, direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : Vector3.UnitZ);
    }

    private float ArcAngle(ShapeModule shape) => Math.Clamp(shape.arc, 0f, 360f) * MathEx.Deg2Rad * _random.Next01();

    private (Vector3, Vector3) SampleSphere(ShapeModule shape)
    {
        var around = ArcAngle(shape);
        var height = _random.Next01() * 2f - 1f;
        var ring = MathF.Sqrt(1f - height * height);
        var direction = new Vector3(ring * MathF.Cos(around), ring * MathF.Sin(around), height);
        return (direction * shape.radius * MathF.Cbrt(_random.Next01()), direction);
    }

    private (Vector3, Vector3) SampleCircle(ShapeModule shape)
    {
        var around = ArcAngle(shape);
        var direction = new Vector3(MathF.Cos(around), MathF.Sin(around), 0f);
        return (direction * shape.radius * MathF.Sqrt(_random.Next01()), direction);
    }

    /// <summary>From the base disc, leaning outward by the cone's angle in proportion to the distance from the centre.</summary>
    private (Vector3, Vector3) SampleCone(ShapeModule shape)
    {
        var around = ArcAngle(shape);
        var outward = new Vector3(MathF.Cos(around), MathF.Sin(around), 0f);
        var reach = MathF.Sqrt(_random.Next01());
        var lean = Math.Clamp(shape.angle, 0f, 90f) * MathEx.Deg2Rad * reach;
        return (outward * shape.radius * reach, outward * MathF.Sin(lean) + Vector3.UnitZ * MathF.Cos(lean));
    }
}
