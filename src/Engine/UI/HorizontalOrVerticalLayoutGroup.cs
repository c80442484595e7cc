namespace Engine.UI;

/// <summary>
/// Lines its children up along one axis, <see cref="spacing"/> apart. Along the line the children share the room:
/// between their minimum and preferred sizes first, then what is left by their flexible sizes; across it each fills
/// the group or sits by the child alignment. Without size control a child keeps its own size and only moves.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _childForceExpandWidth = true;
    private bool _childForceExpandHeight = true;
    private bool _childControlWidth = true;
    private bool _childControlHeight = true;

    public float spacing
    {
        get => _spacing;
        set => Set(ref _spacing, value);
    }

    /// <summary>Children take spare width as if each were at least 1 flexible.</summary>
    public bool childForceExpandWidth
    {
        get => _childForceExpandWidth;
        set => Set(ref _childForceExpandWidth, value);
    }

    public bool childForceExpandHeight
    {
        get => _childForceExpandHeight;
        set => Set(ref _childForceExpandHeight, value);
    }

    /// <summary>The group sets its children's widths from their layout sizes; otherwise they keep their own.</summary>
    public bool childControlWidth
    {
        get => _childControlWidth;
        set => Set(ref _childControlWidth, value);
    }

    public bool childControlHeight
    {
        get => _childControlHeight;
        set => Set(ref _childControlHeight, value);
    }

    protected abstract bool isVertical { get; }

    protected override void CalculateLayoutInput(RectTransform.Axis axis)
    {
        var padding = PaddingAlong(axis);
        float totalMin = padding, totalPreferred = padding, totalFlexible = 0;
        var across = IsAcross(axis);
        foreach (var child in rectChildren)
        {
            var (min, preferred, flexible) = ChildSizes(child, axis);
            if (across)
            {
                totalMin = Math.Max(min + padding, totalMin);
                totalPreferred = Math.Max(preferred + padding, totalPreferred);
                totalFlexible = Math.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + _spacing;
                totalPreferred += preferred + _spacing;
                totalFlexible += flexible;
            }
        }
        if (!across && rectChildren.Count > 0)
        {
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }
        SetLayoutInputForAxis(totalMin, Math.Max(totalMin, totalPreferred), totalFlexible, axis);
    }

    protected override void SetLayout(RectTransform.Axis axis)
    {
        if (IsAcross(axis)) SetAcross(axis);
        else SetAlong(axis);
    }

    private bool IsAcross(RectTransform.Axis axis) => isVertical ^ (axis == RectTransform.Axis.Vertical);

    private bool Controls(RectTransform.Axis axis) => axis == RectTransform.Axis.Horizontal ? _childControlWidth : _childControlHeight;

    private void SetAcross(RectTransform.Axis axis)
    {
        var size = Size(axis);
        var inner = size - PaddingAlong(axis);
        foreach (var child in rectChildren)
        {
            var (min, preferred, flexible) = ChildSizes(child, axis);
            var required = Math.Clamp(inner, min, flexible > 0 ? size : preferred);
            var start = StartOffset(axis, required);
            if (Controls(axis)) SetChildAlongAxis(child, axis, start, required);
            else SetChildAlongAxis(child, axis, start + (required - Along(child.sizeDelta, axis)) * AlignmentOnAxis(axis));
        }
    }

    private void SetAlong(RectTransform.Axis axis)
    {
        var size = Size(axis);
        var position = axis == RectTransform.Axis.Horizontal ? padding.left : (float)padding.top;
        var flexibleMultiplier = 0f;
        var surplus = size - TotalPreferred(axis);
        if (surplus > 0)
        {
            if (TotalFlexible(axis) == 0) position = StartOffset(axis, TotalPreferred(axis) - PaddingAlong(axis));
            else flexibleMultiplier = surplus / TotalFlexible(axis);
        }
        var minToPreferred = TotalMin(axis) == TotalPreferred(axis) ? 0f
            : Math.Clamp((size - TotalMin(axis)) / (TotalPreferred(axis) - TotalMin(axis)), 0f, 1f);
        foreach (var child in rectChildren)
        {
            var (min, preferred, flexible) = ChildSizes(child, axis);
            var childSize = min + (preferred - min) * minToPreferred + flexible * flexibleMultiplier;
            if (Controls(axis)) SetChildAlongAxis(child, axis, position, childSize);
            else SetChildAlongAxis(child, axis, position + (childSize - Along(child.sizeDelta, axis)) * AlignmentOnAxis(axis));
            position += childSize + _spacing;
        }
    }

    /// <summary>A child's sizes as the group counts them: its own size when the group does not control it.</summary>
    private (float min, float preferred, float flexible) ChildSizes(RectTransform child, RectTransform.Axis axis)
    {
        float min, preferred, flexible;
        if (Controls(axis))
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        else
        {
            min = preferred = Along(child.sizeDelta, axis);
            flexible = 0;
        }
        var forceExpand = axis == RectTransform.Axis.Horizontal ? _childForceExpandWidth : _childForceExpandHeight;
        if (forceExpand) flexible = Math.Max(flexible, 1);
        return (min, preferred, flexible);
    }
}

/// <summary>Lays its children out left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool isVertical => false;
}

/// <summary>Lays its children out top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool isVertical => true;
}
