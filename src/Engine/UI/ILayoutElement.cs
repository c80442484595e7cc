namespace Engine.UI;

/// <summary>
/// Something that tells the layout how large it wants to be along each axis: the least it needs, what it would
/// like, and how much of the spare room it takes relative to its siblings. Negative values mean "no opinion";
/// where several elements on one object have an opinion, the highest <see cref="layoutPriority"/> wins.
/// </summary>
public interface ILayoutElement
{
    float minWidth => 0;

    float preferredWidth => -1;

    float flexibleWidth => -1;

    float minHeight => 0;

    float preferredHeight => -1;

    float flexibleHeight => -1;

    int layoutPriority => 0;

    /// <summary>Bumped whenever one of the sizes above may have changed, so layouts above know to rebuild.</summary>
    int layoutVersion => 0;

    /// <summary>Called children first, before the widths are read.</summary>
    void CalculateLayoutInputHorizontal() { }

    /// <summary>Called children first, after the widths were set and before the heights are read.</summary>
    void CalculateLayoutInputVertical() { }
}

/// <summary>Something that sets rectangles' sizes and places: widths first, then heights.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}

/// <summary>A controller of its children's rectangles.</summary>
public interface ILayoutGroup : ILayoutController
{
}

/// <summary>A controller of its own rectangle.</summary>
public interface ILayoutSelfController : ILayoutController
{
}
