using System.Numerics;

namespace Engine.Scenes;

public enum Space
{
    Self,
    World,
}

public sealed partial class Transform
{
    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        set => localPosition = _parent is null ? value : Vector3.Transform(value, _parent.worldToLocalMatrix);
    }

    public Quaternion rotation
    {
        get
        {
            if (worldDirty)
                UpdateWorld();
            return _worldRotation;
        }
        set => localRotation = _parent is null ? value : Quaternion.Conjugate(_parent.rotation) * MathEx.NormalizeSafe(value);
    }

    /// <summary>Sets world position and rotation in one go, invalidating the subtree once.</summary>
    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        if (_parent is null)
            SetLocalPositionAndRotation(worldPosition, worldRotation);
        else
            SetLocalPositionAndRotation(Vector3.Transform(worldPosition, _parent.worldToLocalMatrix),
                Quaternion.Conjugate(_parent.rotation) * MathEx.NormalizeSafe(worldRotation));
    }

    /// <summary>World rotation as Euler degrees (z, then x, then y), each in [0, 360).</summary>
    public Vector3 eulerAngles
    {
        get => MathEx.ToEuler(rotation);
        set => rotation = MathEx.Euler(value);
    }

    /// <summary>World scale as the product of the scales up the hierarchy (exact unless rotated parents scale unevenly).</summary>
    public Vector3 lossyScale
    {
        get
        {
            if (worldDirty)
                UpdateWorld();
            return _worldScale;
        }
    }

    /// <summary>The local +z axis in world space. Setting it turns the object to face that way, keeping +y up.</summary>
    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = MathEx.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, localToWorldMatrix);

    /// <summary>Rotates a direction to world space; scale does not affect it.</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, rotation);

    /// <summary>Rotates and scales a vector to world space, without translation.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, worldToLocalMatrix);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Conjugate(rotation));

    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, worldToLocalMatrix);

    /// <summary>Turns the object so +z points at <paramref name="target"/> with +y as close to <paramref name="worldUp"/> as possible.</summary>
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var direction = target - position;
        if (direction.LengthSquared() < MathEx.Epsilon)
            return; // Looking at one's own position has no direction: keep the current rotation.
        rotation = MathEx.LookRotation(direction, worldUp);
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
        => position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    /// <summary>Rotates by Euler degrees about the local axes (<see cref="Space.Self"/>) or the world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var turn = MathEx.Euler(eulerDegrees);
        if (relativeTo == Space.Self)
            localRotation = state.localRotation * turn;
        else
            rotation = turn * rotation;
    }

    /// <summary>Rotates about a world axis through a world point, moving and turning the object.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        if (axis.LengthSquared() < MathEx.Epsilon)
            throw new ArgumentException("The rotation axis must not be zero.", nameof(axis));
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathEx.Deg2Rad);
        position = point + Vector3.Transform(position - point, turn);
        rotation = turn * rotation;
    }
}
