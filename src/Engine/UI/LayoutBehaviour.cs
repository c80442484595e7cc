using System.Runtime.CompilerServices;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// A layout controller that rebuilds only when something it depends on changed: one of its settings, its own
/// rectangle's size, or one of its children (added, removed, activated, resized, or reporting new layout sizes).
/// The layout pass before the canvases batch compares stamps of those with the ones taken after the last rebuild:
/// one of the hierarchy, checked every frame, and one of the layout elements' versions, checked only on frames
/// after some element changed (<see cref="LayoutRebuilder.NoteElementChange"/>), which most frames are not.
/// </summary>
public abstract class LayoutBehaviour : Behaviour, ILayoutController
{
    private static readonly List<Component> s_components = [];

    private RectTransform? _rectTransform;
    private int _settingsVersion;
    private int _hierarchyStamp;
    private int _elementStamp;

    public RectTransform rectTransform => _rectTransform ??= GetComponent<RectTransform>() ?? sceneObject.AddComponent<RectTransform>();

    /// <summary>How many times this controller set its widths; stays put on frames where nothing it depends on changed.</summary>
    public int layoutBuilds { get; private set; }

    internal bool needsRebuild { get; private set; } = true;

    /// <summary>Asks for a rebuild in the coming layout pass.</summary>
    public void SetDirty() => needsRebuild = true;

    public void SetLayoutHorizontal()
    {
        layoutBuilds++;
        SetLayout(RectTransform.Axis.Horizontal);
    }

    public void SetLayoutVertical() => SetLayout(RectTransform.Axis.Vertical);

    protected abstract void SetLayout(RectTransform.Axis axis);

    /// <summary>Bumped by every setting change, for the layout above that reads this one's sizes.</summary>
    protected int settingsVersion => _settingsVersion;

    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _settingsVersion++;
        SetDirty();
    }

    protected internal override void OnEnable()
    {
        SetDirty();
        LayoutRebuilder.Add(this);
    }

    protected internal override void OnDisable()
    {
        LayoutRebuilder.Remove(this);
        // The parent's layout no longer counts this one's sizes.
        if (transform.parent?.sceneObject.GetComponent<LayoutBehaviour>() is { } parent) parent.SetDirty();
    }

    protected internal override void CopyFrom(Component source)
    {
        _rectTransform = null;
        needsRebuild = true;
    }

    internal bool Changed(bool elementsChanged) =>
        needsRebuild || HierarchyStamp() != _hierarchyStamp || (elementsChanged && ElementStamp() != _elementStamp);

    internal void Settle()
    {
        _hierarchyStamp = HierarchyStamp();
        _elementStamp = ElementStamp();
        needsRebuild = false;
    }

    private int HierarchyStamp()
    {
        var hash = new HashCode();
        hash.Add(_settingsVersion);
        hash.Add(rectTransform.rectVersion);
        for (var i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i);
            hash.Add(RuntimeHelpers.GetHashCode(child));
            hash.Add(child.sceneObject.activeSelf);
            if (child.sceneObject.GetComponent<RectTransform>() is { } shape) hash.Add(shape.rectVersion);
        }
        return hash.ToHashCode();
    }

    /// <summary>The versions of the layout elements on this object and its children.</summary>
    private int ElementStamp()
    {
        var hash = new HashCode();
        AddElements(ref hash, sceneObject);
        for (var i = 0; i < transform.childCount; i++) AddElements(ref hash, transform.GetChild(i).sceneObject);
        return hash.ToHashCode();
    }

    private static void AddElements(ref HashCode hash, SceneObject obj)
    {
        var components = s_components;
        obj.GetComponents(components);
        foreach (var component in components)
        {
            if (component is not ILayoutElement element || component is LayoutBehaviour) continue;
            hash.Add(element.layoutVersion);
            hash.Add(LayoutUtility.IsActive(element));
        }
        components.Clear();
    }
}
