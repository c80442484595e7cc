using System.Numerics;
using Engine;

namespace Client.Avatar.Editor;

/// <summary>The item tile, built in code as an inactive template that the panels and the new-item popup copy.</summary>
public static class AvatarItemTemplates
{
    public static readonly Color TileColor = new(1, 1, 1, 1);
    public static readonly Color SelectedColor = new(0.97f, 0.54f, 0.11f, 1);
    public static readonly Color TimeBackColor = new(0, 0, 0, 0.6f);
    private const float LabelHeight = 36;

    /// <summary>
    /// A tile of the mobile item size: its background is the toggle's target, the orange selection frame is the
    /// toggle's mark, the icon fills the upper part, the name sits below it and the time label over the icon's top.
    /// </summary>
    public static SceneObject Tile()
    {
        var size = AvatarUtil.contentItemSizeMobile;
        var tile = new SceneObject("AvatarItemTemplate");
        tile.SetActive(false);
        tile.AddComponent<RectTransform>().sizeDelta = size;
        var background = tile.AddComponent<Image>();
        background.sprite = StandardSprites.background;
        background.type = Image.ImageType.Sliced;
        background.color = TileColor;
        var item = tile.AddComponent<AvatarItemTemplate>();
        item.m_selected = AvatarUi.Image(tile, "Selected", Vector2.Zero, size, SelectedColor);
        item.m_selected.raycastTarget = false;
        item.m_icon = AvatarUi.Image(tile, "Icon", new Vector2(0, LabelHeight / 2), new Vector2(size.X - 30, size.Y - LabelHeight - 30), TileColor);
        item.m_name = AvatarUi.Label(tile, "Name", new Vector2(0, -size.Y / 2 + LabelHeight / 2 + 4), new Vector2(size.X - 10, LabelHeight), 20);
        item.m_name.color = StandardControls.TextColor;
        item.m_timeBg = AvatarUi.Image(tile, "TimeBg", new Vector2(0, size.Y / 2 - 20), new Vector2(size.X - 20, 32), TimeBackColor);
        item.m_time = AvatarUi.Label(item.m_timeBg.sceneObject, "Time", Vector2.Zero, new Vector2(size.X - 20, 32), 18);
        item.m_timeBg.sceneObject.SetActive(false);
        var toggle = tile.AddComponent<Toggle>();
        // The selected mark shows the state; a colour tint would repaint the tile over what its picture shows.
        toggle.transition = Selectable.Transition.None;
        toggle.targetGraphic = background;
        toggle.graphic = item.m_selected;
        toggle.SetIsOnWithoutNotify(false);
        item.m_selected.enabled = false;
        item.m_toggle = toggle;
        return tile;
    }
}
