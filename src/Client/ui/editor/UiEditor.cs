using Engine;
using System.Numerics;
using Client.Render;

namespace Client.UI.Editor;

/// <summary>
/// The UI editor as the in-world UI reaches it. <see cref="Install"/> puts it in place for an editor start and
/// takes it away for the player build, so there no editor object is ever made.
/// </summary>
public sealed class UiEditor : IUiEditorParts
{
    public const string SelectRectName = "SelectRect";

    private UiEditor()
    {
    }

    /// <param name="onlyPlayer">The build's player-only switch: the player build has no UI editor.</param>
    public static void Install(bool onlyPlayer) => UiEditorParts.Current = onlyPlayer ? null : new UiEditor();

    /// <summary>The edit camera's mover on the factory; none before the factory starts and in the player build.</summary>
    public static SurfaceUiEditManager? EditCamera => UiFactory.Instance?.GetComponent<SurfaceUiEditManager>();

    public void AddSelect(SceneObject obj) => obj.AddComponent<UiSelect>();

    public void AddOutline(SceneObject widget) => widget.AddComponent<UiSelectLines>().isUiWidget = true;

    public bool IsSelectable(SceneObject obj) => obj.GetComponent<UiSelect>() is not null;

    /// <summary>A transparent image over the selection, with its drag operation and an outline kept first among its siblings; hidden until something is selected.</summary>
    public SceneObject CreateSelectRect(UiFactory factory)
    {
        var rect = StandardControls.CreateImage();
        rect.AddComponent<UiDragOperation>();
        var image = rect.GetComponent<Image>()!;
        image.color = new Color(0, 0, 0, 0);
        image.sprite = UiManager.GetStandardResources().mask;
        rect.transform.SetParent(factory.DefaultPanel?.transform, false);
        rect.AddComponent<Selectable>().transition = Selectable.Transition.None;
        rect.AddComponent<UiSelectLines>()._setIndex = 0;
        rect.SetActive(false);
        rect.name = SelectRectName;
        return rect;
    }

    public void Started(UiFactory factory)
    {
        UiEditorScene.Build(factory);
        factory.sceneObject.AddComponent<SurfaceUiEditManager>();
    }

    public void Released(SceneObject obj)
    {
        if (obj.GetComponent<UiSelect>() is { } select)
            select.IsSelected = false;
    }

    public bool IsResizing(SceneObject selectRect) =>
        selectRect.GetComponent<UiDragOperation>() is { _resizeDirection: not ResizeDirection.Resize_None, _moveMode: MouseDragMode.DragResize };

    public void FollowShown(SceneObject selectRect, SceneObject widget)
    {
        if (widget.GetComponent<SandboxObjectManager>() is not { } link || selectRect.GetComponent<UiDragOperation>() is not { } drag
            || !drag.guid.Equals(link.objectGuid))
            return;
        selectRect.SetActive(widget.activeInHierarchy);
        if (!widget.activeInHierarchy)
            drag.setSizeZero();
    }

    public void CanvasMoved(Transform canvas) => EditCamera?.updateTransform(canvas);

    public void CanvasScaled(Transform canvas, float scale) => EditCamera?.updateScale(canvas, scale);

    public void CanvasPanned(Transform canvas, Vector2 delta) => EditCamera?.updateSurfacePosition(canvas, delta);
}
