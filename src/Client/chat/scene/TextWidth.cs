namespace Client.Chat;

/// <summary>The width limit of the chat's texts: a text wider than the limit is given that width and wraps.</summary>
internal static class TextWidth
{
    /// <summary>Lays the text out with its fitter's setting; when wider than <paramref name="width"/>, fixes it at that width and lays it out again.</summary>
    public static void Limit(Text text, ContentSizeFitter fitter, float width)
    {
        var shape = text.rectTransform;
        LayoutRebuilder.ForceRebuildLayoutImmediate(shape);
        if (shape.rect.width <= width)
            return;
        fitter.horizontalFit = ContentSizeFitter.FitMode.Unconstrained;
        shape.sizeDelta = new System.Numerics.Vector2(width, shape.rect.height);
        LayoutRebuilder.ForceRebuildLayoutImmediate(shape);
    }
}
