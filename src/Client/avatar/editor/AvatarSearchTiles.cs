namespace Client.Avatar.Editor;

/// <summary>What both search panels do to a result tile: its icon, its toggle's mark and group, and its return to the pool.</summary>
internal static class AvatarSearchTiles
{
    /// <summary>
    /// The icon through the editor window, which may fill it when its bundle arrives. A pooled tile keeps the icon of
    /// the item it showed before, and the window may still be waiting to fill it: an item without an icon (a face)
    /// hides the image, so neither shows on it.
    /// </summary>
    public static void ShowIcon(SceneObject tile, string icon)
    {
        var image = TemplateParts.Part<Image>(tile.transform, AvatarSearchTemplates.TileIcon);
        image.sprite = null;
        image.enabled = icon.Length > 0;
        if (icon.Length > 0)
            AvatarMainUIBase.Instance?.SetSpriteRes(image, icon);
    }

    /// <summary>
    /// Marks the tile worn or not before it joins <paramref name="group"/> and before any listener: a pooled tile may
    /// still be on, and a group that forbids switching off would keep it so, or tell the others.
    /// </summary>
    public static void Join(Toggle toggle, ToggleGroup? group, bool worn)
    {
        toggle.group = null;
        toggle.SetIsOnWithoutNotify(worn);
        toggle.group = group;
    }

    public static void Recycle(SceneObject tile)
    {
        tile.SetActive(false);
        var toggle = TemplateParts.Part<Toggle>(tile, "result tile");
        toggle.group = null;
        toggle.onValueChanged.RemoveAllListeners();
    }
}
