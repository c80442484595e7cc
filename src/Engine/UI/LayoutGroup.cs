using System.Numerics;
using Engine.Typography;

namespace Engine.UI;

/// <summary>Space kept free inside a rectangle's edges.</summary>
public readonly record struct RectOffset(int left, int right, int top, int bottom)
{
    public int horizontal => left + right;

    public int vertical => top + bottom;
}

/// <summary>
/// Places and sizes its active children (those with a rectangle and not ignoring layout) inside its rectangle less
/// the padding, and reports the sizes that takes to the layout above. Children are placed from the top-left corner:
/// each one's anchors move to its parent's top-left so its place stays when the parent resizes.
/// </summary>
public abstract class LayoutGroup : LayoutBehaviour, ILayoutElement, ILayoutGroup
{
    private readonly List<RectTransform> _rectChildren = [];
    private RectOffset _padding;
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    private Vector2 _totalMin;
    private Vector2 _totalPreferred;
    private Vector2 _totalFlexible;

    public RectOffset padding
    {
        get => _padding;
        set => Set(ref _padding, value);
    }

    /// <summary>Where the children sit when they take less room than there is.</summary>
    public TextAnchor childAlignment
    {
        get => _childAlignment;
        set => Set(ref _childAlignment, value);
    }

    public float minWidth => _totalMin.X;

    public float preferredWidth => _totalPreferred.X;

    public float flexibleWidth => _totalFlexible.X;

    public float minHeight => _totalMin.Y;

    public float preferredHeight => _totalPreferred.Y;

    public float flexibleHeight => _totalFlexible.Y;

    public int layoutPriority => 0;

    public int layoutVersion => settingsVersion;

    /// <summary>The children laid out, as of the last <see cref="CalculateLayoutInputHorizontal"/>.</summary>
    protected List<RectTransform> rectChildren => _rectChildren;

    public virtual void CalculateLayoutInputHorizontal()
    {
        _rectChildren.Clear();
        for (var i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i).sceneObject;
            if (child.activeInHierarchy && child.GetComponent<RectTransform>() is { } shape && !LayoutUtility.IgnoresLayout(shape))
                _rectChildren.Add(shape);
        }
        CalculateLayoutInput(RectTransform.Axis.Horizontal);
    }

    public void CalculateLayoutInputVertical() => CalculateLayoutInput(RectTransform.Axis.Vertical);

    protected abstract void CalculateLayoutInput(RectTransform.Axis axis);

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, RectTransform.Axis axis)
    {
        if (axis == RectTransform.Axis.Horizontal) (_totalMin.X, _totalPreferred.X, _totalFlexible.X) = (min, preferred, flexible);
        else (_totalMin.Y, _totalPreferred.Y, _totalFlexible.Y) = (min, preferred, flexible);
    }

    protected float TotalMin(RectTransform.Axis axis) => Along(_totalMin, axis);

    protected float TotalPreferred(RectTransform.Axis axis) => Along(_totalPreferred, axis);

    protected float TotalFlexible(RectTransform.Axis axis) => Along(_totalFlexible, axis);

    protected float PaddingAlong(RectTransform.Axis axis) => axis == RectTransform.Axis.Horizontal ? _padding.horizontal : _padding.vertical;

    protected float Size(RectTransform.Axis axis) => Along(rectTransform.rect.size, axis);

    /// <summary>0 at the left or top, 0.5 in the middle, 1 at the right or bottom.</summary>
    protected float AlignmentOnAxis(RectTransform.Axis axis) =>
        axis == RectTransform.Axis.Horizontal ? (int)_childAlignment % 3 * 0.5f : (int)_childAlignment / 3 * 0.5f;

    /// <summary>Where content of <paramref name="required"/> size (padding excluded) starts, from the left or top edge.</summary>
    protected float StartOffset(RectTransform.Axis axis, float required)
    {
        var surplus = Size(axis) - (required + PaddingAlong(axis));
        var start = axis == RectTransform.Axis.Horizontal ? _padding.left : _padding.top;
        return start + surplus * AlignmentOnAxis(axis);
    }

    protected static float Along(Vector2 value, RectTransform.Axis axis) => axis == RectTransform.Axis.Horizontal ? value.X : value.Y;

    /// <summary>Puts the child <paramref name="position"/> in from the left (or top) edge, sized when a size is given.</summary>
    protected static void SetChildAlongAxis(RectTransform child, RectTransform.Axis axis, float position, float? size = null)
    {
        var horizontal = axis == RectTransform.Axis.Horizontal;
        var edge = horizontal ? 0f : 1f;
        if (Along(child.anchorMin, axis) != edge || Along(child.anchorMax, axis) != edge)
        {
            child.anchorMin = With(child.anchorMin, axis, edge);
            child.anchorMax = With(child.anchorMax, axis, edge);
        }
        if (size is { } s && Along(child.sizeDelta, axis) != s) child.sizeDelta = With(child.sizeDelta, axis, s);
        var extent = Along(child.sizeDelta, axis);
        var anchored = horizontal ? position + extent * child.pivot.X : -(position + extent * (1 - child.pivot.Y));
        if (Along(child.anchoredPosition, axis) != anchored) child.anchoredPosition = With(child.anchoredPosition, axis, anchored);
    }

    private static Vector2 With(Vector2 value, RectTransform.Axis axis, float along) =>
        axis == RectTransform.Axis.Horizontal ? value with { X = along } : value with { Y = along };
}
