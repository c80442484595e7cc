namespace Engine.UI;

/// <summary>
/// Sizes its own rectangle, per axis, to the minimum or preferred size its object's layout elements report (a
/// text's preferred size, a layout group's total), keeping its anchors; an unconstrained axis is left alone.
/// </summary>
public sealed class ContentSizeFitter : LayoutBehaviour, ILayoutSelfController
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    private FitMode _horizontalFit;
    private FitMode _verticalFit;

    public FitMode horizontalFit
    {
        get => _horizontalFit;
        set => Set(ref _horizontalFit, value);
    }

    public FitMode verticalFit
    {
        get => _verticalFit;
        set => Set(ref _verticalFit, value);
    }

    protected override void SetLayout(RectTransform.Axis axis)
    {
        var fit = axis == RectTransform.Axis.Horizontal ? _horizontalFit : _verticalFit;
        if (fit == FitMode.Unconstrained) return;
        var shape = rectTransform;
        var size = fit == FitMode.MinSize ? LayoutUtility.GetMinSize(shape, axis) : LayoutUtility.GetPreferredSize(shape, axis);
        var current = axis == RectTransform.Axis.Horizontal ? shape.rect.width : shape.rect.height;
        if (current != size) shape.SetSizeWithCurrentAnchors(axis, size);
    }
}
