using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// The rectangle of a UI object, placed against its parent's rectangle by anchors and a pivot. It drives its
/// object's <see cref="Transform"/>: the anchored position is the transform's local position measured from the
/// anchor reference point, so code that moves the transform directly moves the rectangle too. When a parent's
/// rectangle changes, the children's local positions follow so their anchored positions stay. A parent without
/// a rectangle counts as an empty rectangle at its origin. Units are the parent's local units; under a screen
/// canvas at scale 1 that is screen pixels from the bottom-left corner.
/// </summary>
public sealed class RectTransform : Component, IParentShapeFollower
{
    private static readonly Vector2 s_centre = new(0.5f, 0.5f);

    private Vector2 _anchorMin = s_centre;
    private Vector2 _anchorMax = s_centre;
    private Vector2 _pivot = s_centre;
    private Vector2 _sizeDelta;

    /// <summary>Bumped whenever the resolved rectangle may have changed; graphics compare it to skip rebuilding.</summary>
    public int rectVersion { get; private set; }

    /// <summary>The lower-left anchor, normalised in the parent's rectangle.</summary>
    public Vector2 anchorMin
    {
        get => _anchorMin;
        set => Reshape(ref _anchorMin, value);
    }

    /// <summary>The upper-right anchor, normalised in the parent's rectangle.</summary>
    public Vector2 anchorMax
    {
        get => _anchorMax;
        set => Reshape(ref _anchorMax, value);
    }

    /// <summary>The point the rectangle turns and scales about: (0, 0) bottom-left, (1, 1) top-right.</summary>
    public Vector2 pivot
    {
        get => _pivot;
        set => Reshape(ref _pivot, value);
    }

    /// <summary>The size beyond the anchors' span; with both anchors at one point, the size itself.</summary>
    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set => Reshape(ref _sizeDelta, value);
    }

    /// <summary>The pivot's position from the anchor reference point (the anchors' span interpolated by the pivot).</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            var local = transform.localPosition;
            return new Vector2(local.X, local.Y) - AnchorReference(ParentRect());
        }
        set
        {
            var position = AnchorReference(ParentRect()) + value;
            transform.localPosition = new Vector3(position, transform.localPosition.Z);
        }
    }

    public Vector3 anchoredPosition3D
    {
        get => new(anchoredPosition, transform.localPosition.Z);
        set
        {
            var position = AnchorReference(ParentRect()) + new Vector2(value.X, value.Y);
            transform.localPosition = new Vector3(position, value.Z);
        }
    }

    public Vector2 offsetMin
    {
        get => anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var delta = value - offsetMin;
            sizeDelta -= delta;
            anchoredPosition += delta * (Vector2.One - _pivot);
        }
    }

    public Vector2 offsetMax
    {
        get => anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var delta = value - offsetMax;
            sizeDelta += delta;
            anchoredPosition += delta * _pivot;
        }
    }

    public Quaternion localRotation
    {
        get => transform.localRotation;
        set => transform.localRotation = value;
    }

    public Vector3 localScale
    {
        get => transform.localScale;
        set => transform.localScale = value;
    }

    /// <summary>The rectangle in its own local space, relative to the pivot.</summary>
    public Rect rect => RectWithin(ParentRect());

    /// <summary>Resizes along one axis keeping the anchors: the size delta takes what the anchors' span does not give.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentRect().size;
        var delta = _sizeDelta;
        var i = (int)axis;
        var span = i == 0 ? parentSize.X * (_anchorMax.X - _anchorMin.X) : parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        if (i == 0) delta.X = size - span;
        else delta.Y = size - span;
        sizeDelta = delta;
    }

    /// <summary>
    /// Fills <paramref name="corners"/> (four or more) with the world corners: bottom-left, top-left, top-right,
    /// bottom-right.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var toWorld = transform.localToWorldMatrix;
        for (var i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], toWorld);
    }

    /// <summary>The corners in local space, in the order of <see cref="GetWorldCorners"/>.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
            throw new ArgumentException($"GetLocalCorners of '{name}' needs room for 4 corners, got {corners.Length}.", nameof(corners));
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0);
        corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0);
        corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>The rectangle of a parent's rectangle for a child: anchors and size delta, without looking up the parent.</summary>
    private Rect RectWithin(Rect parent)
    {
        var size = parent.size * (_anchorMax - _anchorMin) + _sizeDelta;
        return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
    }

    private Vector2 AnchorReference(Rect parent) =>
        parent.position + parent.size * Vector2.Lerp(_anchorMin, _anchorMax, _pivot);

    /// <summary>The parent's rectangle component; null at a root or under a parent without one.</summary>
    public RectTransform? parentRect => transform.parent?.sceneObject.GetComponent<RectTransform>();

    private Rect ParentRect() => parentRect is { } parent ? parent.rect : default;

    private void Reshape(ref Vector2 field, Vector2 value)
    {
        if (field == value)
            return;
        var before = BeginReshape();
        field = value;
        EndReshape(before);
    }

    /// <summary>What a change of shape starts from: the parent's rectangle, the anchored position and the rectangle.</summary>
    private (Rect parent, Vector3 anchored, Rect rect) BeginReshape()
    {
        var parent = ParentRect();
        var local = transform.localPosition;
        var anchored = new Vector2(local.X, local.Y) - AnchorReference(parent);
        return (parent, new Vector3(anchored, local.Z), RectWithin(parent));
    }

    /// <summary>Keeps the anchored position through the change and lets the children follow the new rectangle.</summary>
    private void EndReshape((Rect parent, Vector3 anchored, Rect rect) before)
    {
        var position = AnchorReference(before.parent) + new Vector2(before.anchored.X, before.anchored.Y);
        if (position != new Vector2(transform.localPosition.X, transform.localPosition.Y))
            transform.localPosition = new Vector3(position, before.anchored.Z);
        RectChanged(before.rect, RectWithin(before.parent));
    }

    private void RectChanged(Rect before, Rect after)
    {
        rectVersion++;
        if (before == after) return;
        var node = transform;
        for (var i = 0; i < node.childCount; i++)
        {
            if (node.GetChild(i).sceneObject.GetComponent<RectTransform>() is { } child)
                child.ParentRectChanged(before, after);
        }
    }

    private void ParentRectChanged(Rect before, Rect after)
    {
        var shift = AnchorReference(after) - AnchorReference(before);
        if (shift != Vector2.Zero)
        {
            var local = transform.localPosition;
            transform.localPosition = new Vector3(local.X + shift.X, local.Y + shift.Y, local.Z);
        }
        RectChanged(RectWithin(before), RectWithin(after));
    }

    Vector4 IParentShapeFollower.ParentShape()
    {
        var parent = ParentRect();
        return new Vector4(parent.x, parent.y, parent.width, parent.height);
    }

    void IParentShapeFollower.ParentShapeChanged(Vector4 before, bool worldPositionStays)
    {
        var old = new Rect(before.X, before.Y, before.Z, before.W);
        var now = ParentRect();
        if (worldPositionStays)
            RectChanged(RectWithin(old), RectWithin(now));
        else
            ParentRectChanged(old, now);
    }

    public enum Axis
    {
        Horizontal = 0,
        Vertical = 1,
    }
}
