using Client.Avatar;

namespace Client.Avatar.Editor;

/// <summary>
/// Wires a search panel's result tiles to the model: a tile starts marked when its row is worn, and its toggle puts
/// the row on or takes it off. Tiles of a category share its group, so a new item takes the worn one's place; ornament
/// tiles share a group per accessory slot (made on <paramref name="ornamentGroupHost"/>), so one accessory never takes
/// off another slot's.
/// </summary>
internal sealed class AvatarSearchDressing(AvatarSearchCatalog catalog, AvatarVariationsNew model, SceneObject ornamentGroupHost)
{
    private readonly Dictionary<string, ToggleGroup> _ornamentSlotGroups = [];

    public void Wire(int type, string id, Toggle toggle, ToggleGroup categoryGroup)
    {
        AvatarSearchTiles.Join(toggle, GroupOf(type, id, categoryGroup), catalog.IsWorn(model, type, id));
        toggle.onValueChanged.AddListener(on => catalog.Dress(model, type, id, on));
    }

    private ToggleGroup? GroupOf(int type, string id, ToggleGroup categoryGroup)
    {
        if (type != AvatarSearchCatalog.Ornaments)
            return categoryGroup;
        if (catalog.SlotOf(type, id) is not { } slot)
            return null;
        if (!_ornamentSlotGroups.TryGetValue(slot, out var group))
        {
            group = ornamentGroupHost.AddComponent<ToggleGroup>();
            group.allowSwitchOff = false;
            _ornamentSlotGroups[slot] = group;
        }
        return group;
    }
}
