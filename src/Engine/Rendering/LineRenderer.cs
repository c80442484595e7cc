using System.Numerics;
using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>
/// A camera-facing strip through a list of points. The render list hands line renderers to the back end,
/// which builds the strip for each camera since its shape depends on the view.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _positions = [];
    private int _count;

    public float startWidth { get; set; } = 1f;
    public float endWidth { get; set; } = 1f;
    public float widthMultiplier { get; set; } = 1f;
    public Color startColor { get; set; } = new(1, 1, 1, 1);
    public Color endColor { get; set; } = new(1, 1, 1, 1);

    /// <summary>Points are in world space; when false they follow this object's transform.</summary>
    public bool useWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool loop { get; set; }

    public int positionCount
    {
        get => _count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value, nameof(positionCount));
            if (value > _positions.Length) Array.Resize(ref _positions, value);
            _count = value;
        }
    }

    public void SetPosition(int index, Vector3 position) => _positions[CheckIndex(index)] = position;

    public Vector3 GetPosition(int index) => _positions[CheckIndex(index)];

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        positionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    public int GetPositions(Span<Vector3> destination)
    {
        var n = Math.Min(_count, destination.Length);
        _positions.AsSpan(0, n).CopyTo(destination);
        return n;
    }

    /// <summary>The points as stored, for the back end.</summary>
    public ReadOnlySpan<Vector3> ReadPositions() => _positions.AsSpan(0, _count);

    /// <summary>Width at a fraction 0…1 along the line: the two-key curve from start to end width.</summary>
    public float WidthAt(float t) => (startWidth + (endWidth - startWidth) * Math.Clamp(t, 0f, 1f)) * widthMultiplier;

    public Color ColorAt(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            startColor.r + (endColor.r - startColor.r) * t, startColor.g + (endColor.g - startColor.g) * t,
            startColor.b + (endColor.b - startColor.b) * t, startColor.a + (endColor.a - startColor.a) * t);
    }

    internal override bool TryGetLocalBounds(out Bounds localBounds)
    {
        localBounds = default;
        if (_count == 0) return false;
        localBounds.SetMinMax(_positions[0], _positions[0]);
        for (var i = 1; i < _count; i++) localBounds.Encapsulate(_positions[i]);
        localBounds.extents += new Vector3(Math.Max(startWidth, endWidth) * widthMultiplier * 0.5f);
        return true;
    }

    /// <summary>Points may change every frame without a mark, so the bounds are recomputed every frame.</summary>
    internal override bool changesEveryFrame => true;

    internal override Matrix4x4 placement => pointsToWorld;

    internal override void AddDraws(RenderList list) => list.AddLine(this);

    /// <summary>The matrix placing the points: identity for world-space points.</summary>
    internal Matrix4x4 pointsToWorld => useWorldSpace ? Matrix4x4.Identity : transform.localToWorldMatrix;

    protected internal override void CopyFrom(Component source)
    {
        base.CopyFrom(source);
        _positions = (Vector3[])_positions.Clone();
    }

    private int CheckIndex(int index) => (uint)index < (uint)_count
        ? index
        : throw new ArgumentOutOfRangeException(nameof(index), $"{this}: position {index} is outside the {_count} positions.");
}
