namespace Client.UI;

/// <summary>Lookups over the scene hierarchy of the in-world UI.</summary>
public static class UiTool
{
    /// <summary>
    /// The widget canvas highest above <paramref name="transform"/> (the last met walking up from its parent), or
    /// null when there is none or no parent. The object's own canvas is not looked at: a root asks for the canvas
    /// it is nested in, not for itself.
    /// </summary>
    public static UiWidgetPanel? GetUiRootWidgetCanvas(Transform? transform)
    {
        UiWidgetPanel? highest = null;
        for (var above = transform?.parent; above is not null; above = above.parent)
            highest = above.GetComponent<UiWidgetPanel>() ?? highest;
        return highest;
    }
}
