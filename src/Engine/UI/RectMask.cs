using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Clips this object's graphics and its children's to its rectangle while enabled; nested masks clip to the overlap.
/// The clip is done on the geometry, so masked graphics still batch with their neighbours.
/// </summary>
public sealed class RectMask : Behaviour
{
    public RectTransform rectTransform => GetComponent<RectTransform>() ?? sceneObject.AddComponent<RectTransform>();
}

/// <summary>
/// Shows children only inside its graphic's area, while enabled. The area is the rectangle of the graphic (the
/// clip works like <see cref="RectMask"/>), which is exact for the axis-aligned rectangles masks are used with;
/// the mask's own graphic is drawn only when <see cref="showMaskGraphic"/> is set.
/// </summary>
public sealed class Mask : Behaviour
{
    public bool showMaskGraphic { get; set; } = true;

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? sceneObject.AddComponent<RectTransform>();

    public Graphic? graphic => GetComponent<Graphic>();

    /// <summary>A mask clips only while it is active, enabled and has a graphic to define its area.</summary>
    public bool MaskEnabled() => isActiveAndEnabled && graphic is not null;
}
