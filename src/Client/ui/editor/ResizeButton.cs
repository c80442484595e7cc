/*
 * Builds one resize handle from two scene objects, a button that takes the pointer and a marker
 * image parented to it. The constructor creates and styles both, then runs the setters once for
 * starting values; later calls can restyle or move the handle. The hover component on the button
 * looks for the drag operation on the button's direct parent, so the parent passed in must carry
 * it for hovering to have any effect.
 */
using System.Numerics;
using Engine;

namespace Client.UI.Editor;

/// <summary>
/// One of the selection rectangle's eight handles: a transparent 20 × 20 button that catches the pointer and
/// carries the hover, with a visible 7 × 7 marker on it.
/// </summary>
public sealed class ResizeButton
{
    public static readonly Vector2 ButtonSize = new(20, 20);
    public static readonly Vector2 ImageSize = new(7, 7);

    public SceneObject _button { get; }
    public SceneObject _image { get; }

    public ResizeButton(string name, Transform parent, Color color, ResizeDirection direction)
    {
        _button = StandardControls.CreateButton();
        _button.GetComponent<Selectable>()!.transition = Selectable.Transition.None;
        _button.GetComponent<Image>()!.color = new Color(0, 0, 0, 0);
        _button.AddComponent<MouseOver>().setResizeDirection(direction);
        if (_button.GetComponentInChildren<Text>() is { } caption)
            caption.sceneObject.SetActive(false);
        _image = StandardControls.CreateImage();
        var marker = _image.GetComponent<Image>()!;
        marker.sprite = BuiltinResources.Load<Sprite>(UiEditorAssets.HandleSprite);
        // Pointer hits pass through the marker to the button, which carries the hover.
        marker.raycastTarget = false;
        _image.transform.SetParent(_button.transform, false);
        setName(name);
        setParent(parent);
        setColor(color);
        // Runs after parenting, which keeps the world pose and may therefore have rewritten the
        // button's local scale.
        setScale(new Vector3(1, 1, 0), new Vector3(1, 1, 0));
        setSize(ButtonSize, ImageSize);
    }

    public MouseOver Hover => _button.GetComponent<MouseOver>()!;

    public void setName(string name) => _button.name = name;

    public void setParent(Transform parent) => _button.transform.SetParent(parent, true);

    /// <summary>The hit area's own colour; the marker keeps its sprite's.</summary>
    public void setColor(Color color) => _button.GetComponent<Image>()!.color = color;

    public void setScale(Vector3 buttonScale, Vector3 imageScale)
    {
        _button.transform.localScale = buttonScale;
        _image.transform.localScale = imageScale;
    }

    public void setSize(Vector2 buttonSize, Vector2 imageSize)
    {
        Rect(_button).sizeDelta = buttonSize;
        Rect(_image).sizeDelta = imageSize;
    }

    /// <summary>
    /// The marker's position is relative to the button, so moving the button carries it along.
    /// </summary>
    public void setPosition(Vector3 buttonPosition, Vector3 imagePosition)
    {
        Rect(_button).anchoredPosition3D = buttonPosition;
        Rect(_image).anchoredPosition3D = imagePosition;
    }

    /// <summary>
    /// Equal anchors make sizeDelta the actual size; with (0, 1) and a zero position, the button's
    /// top-left corner sits on its parent's.
    /// </summary>
    public void setPivotAndAnchor(Vector2 buttonPoint, Vector2 imagePoint)
    {
        var button = Rect(_button);
        button.anchorMin = button.anchorMax = button.pivot = buttonPoint;
        var image = Rect(_image);
        image.anchorMin = image.anchorMax = image.pivot = imagePoint;
    }

    private static RectTransform Rect(SceneObject obj) => obj.GetComponent<RectTransform>()!;
}
