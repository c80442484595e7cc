using System.Numerics;
using Client.Core;
using Engine;

namespace Client.UI.Editor;

/// <summary>The eight resize handles on the rectangle's corners and edge middles, and the anchor marker of a single selected widget.</summary>
public sealed partial class UiDragOperation
{
    /// <summary>
    /// Each handle's name, direction and the point of the rectangle it sits on. Its hit area and its marker are both
    /// centred on that point, so a press where the handle is drawn is a press on the handle, also on the half of it
    /// that lies outside the rectangle.
    /// </summary>
    private static readonly (string name, ResizeDirection direction, Vector2 point)[] s_handles =
    [
        ("topLeft", ResizeDirection.Resize_TopLeft, new(0, 1)),
        ("top", ResizeDirection.Resize_Top, new(0.5f, 1)),
        ("topRight", ResizeDirection.Resize_TopRight, new(1, 1)),
        ("left", ResizeDirection.Resize_Left, new(0, 0.5f)),
        ("right", ResizeDirection.Resize_Right, new(1, 0.5f)),
        ("bottomLeft", ResizeDirection.Resize_BottomLeft, new(0, 0)),
        ("bottom", ResizeDirection.Resize_Bottom, new(0.5f, 0)),
        ("bottomRight", ResizeDirection.Resize_BottomRight, new(1, 0)),
    ];

    /// <summary>The anchored position that puts the middle of a button pivoted at <paramref name="point"/> onto that point.</summary>
    private static Vector3 CentredOn(Vector2 point) =>
        new((point - new Vector2(0.5f, 0.5f)) * ResizeButton.ButtonSize, 0);

    /// <summary>Loads the pointer images and, the first time, makes the eight handles under the rectangle.</summary>
    public void createButton()
    {
        UiEditorAssets.Register();
        cursor_EW = BuiltinResources.Load<Texture2D>(UiEditorAssets.CursorEW);
        cursor_NESW = BuiltinResources.Load<Texture2D>(UiEditorAssets.CursorNESW);
        cursor_NS = BuiltinResources.Load<Texture2D>(UiEditorAssets.CursorNS);
        cursor_NWSE = BuiltinResources.Load<Texture2D>(UiEditorAssets.CursorNWSE);
        cursor_Rotate = BuiltinResources.Load<Texture2D>(UiEditorAssets.CursorRotate);
        cursor_Move = BuiltinResources.Load<Texture2D>(UiEditorAssets.CursorMove);
        if (_bottomRight is not null)
            return;
        var made = s_handles.Select(h => new ResizeButton(h.name, transform, new Color(0, 0, 0, 0), h.direction)).ToArray();
        _handleSet = made;
        (_topLeft, _top, _topRight, _left, _right, _bottomLeft, _bottom, _bottomRight) = (made[0], made[1], made[2], made[3], made[4], made[5], made[6], made[7]);
        for (var i = 0; i < made.Length; i++)
            made[i].setPivotAndAnchor(s_handles[i].point, new Vector2(0.5f, 0.5f));
        for (var i = 0; i < made.Length; i++)
            made[i].setPosition(CentredOn(s_handles[i].point), Vector3.Zero);
    }

    /// <summary>Each handle's hover takes its own direction plus <paramref name="shift"/>; nothing before the handles exist.</summary>
    public void updateReszieDirection(int shift)
    {
        for (var i = 0; i < _handleSet.Length; i++)
            _handleSet[i].Hover.setResizeDirection((ResizeDirection)((int)s_handles[i].direction + shift));
    }

    private void createAnchorImage()
    {
        UiEditorAssets.Register();
        var marker = StandardControls.CreateImage();
        marker.name = "AnchorImage";
        var image = marker.GetComponent<Image>()!;
        image.sprite = BuiltinResources.Load<Sprite>(UiEditorAssets.AnchorSprite);
        image.raycastTarget = false;
        image.enabled = false;
        marker.transform.SetParent(transform.parent, false);
        _anchorImage = marker;
    }

    /// <summary>The marker beside the rectangle, second among its siblings, shown over a single selected widget in UI editor mode.</summary>
    private void updateAnchorImage()
    {
        if (!Objects.IsAlive(_anchorImage))
            createAnchorImage();
        var marker = _anchorImage!;
        if (marker.transform.parent != transform.parent)
            marker.transform.SetParent(transform.parent, false);
        marker.SetActive(sceneObject.activeInHierarchy && UiEditorModes.IsUiEditorMode);
        var rect = marker.GetComponent<RectTransform>()!;
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = AnchorMarkerSize;
        marker.transform.localScale = Vector3.One;
        marker.GetComponent<Image>()!.enabled = UiSelectManager.Instance is { SelectedCount: 1 };
        if (marker.transform.parent is not null)
            marker.transform.SetSiblingIndex(1);
    }
}
