using System.Numerics;

namespace Engine.Scenes;

/// <summary>
/// A component that places its object relative to the shape of its parent (a UI rectangle, laid out by anchors),
/// told when the object moves under another parent, so it can keep its place in the new parent's shape. Shapes
/// cross as (x, y, width, height), since a rectangle type is the drawing layer's.
/// </summary>
internal interface IParentShapeFollower
{
    /// <summary>The shape of the parent the object has now; read before it moves.</summary>
    Vector4 ParentShape();

    /// <summary>
    /// The object has moved from a parent of shape <paramref name="before"/>: with its world place kept
    /// (<paramref name="worldPositionStays"/>) only what hangs under it follows, otherwise it keeps its local layout
    /// in the new parent.
    /// </summary>
    void ParentShapeChanged(Vector4 before, bool worldPositionStays);
}
