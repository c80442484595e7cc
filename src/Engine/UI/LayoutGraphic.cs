namespace Engine.UI;

/// <summary>
/// A graphic whose sizes a layout reads (image, text): every setting change bumps <see cref="layoutVersion"/> and
/// tells the layout pass, and so does switching it on or off, since a layout counts only enabled elements.
/// </summary>
public abstract class LayoutGraphic : Graphic, ILayoutElement
{
    /// <summary>The width the graphic would like, in rect units.</summary>
    public abstract float preferredWidth { get; }

    /// <summary>The height the graphic would like, in rect units.</summary>
    public abstract float preferredHeight { get; }

    /// <summary>Bumped by every change of a setting, which may change the preferred sizes.</summary>
    public int layoutVersion { get; private set; }

    /// <summary>Sets a field that shapes the graphic: a change redraws it and marks the layout around it.</summary>
    protected void SetLayoutProperty<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        layoutVersion++;
        LayoutRebuilder.NoteElementChange();
        SetVerticesDirty();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        LayoutRebuilder.NoteElementChange();
    }

    protected internal override void OnDisable() => LayoutRebuilder.NoteElementChange();
}
