using Engine;
using System.Numerics;

namespace Client.Avatar.Editor;

/// <summary>
/// The saved-outfits panel, built in code: a grid of outfit tiles under Edit, Delete and Finish, with the Add button in
/// the grid's first cell, and the name, overwrite and delete dialogs over a dimmed background.
/// </summary>
public static class AvatarSuitsTemplates
{
    public const string TileTemplate = "Template";
    public const string AddButton = "AddBtn";
    public const string TileName = "Name";
    public const string TileMark = "Selected";
    public const string NameInput = "InputName";
    public const string ConfirmButton = "Confirm";
    public const string CloseButton = "Close";

    public static readonly Vector2 PanelSize = new(1080, 820);
    public static readonly Vector2 TileSize = new(230, 260);
    public static readonly Vector2 DialogSize = new(600, 300);

    // The Add button's place sets the grid's first row: tiles of the mobile grid are 260 × 285 apart from x = 140.
    private static readonly Vector3 s_addButtonPlace = new(140, -150, 0);

    /// <summary>The inactive panel template with its <see cref="AvatarSuitsPopMobile"/>.</summary>
    public static SceneObject Suits()
    {
        var root = PanelKit.Root("AvatarSuitsPopMobile", PanelSize, PanelKit.PanelColor);
        var panel = root.AddComponent<AvatarSuitsPopMobile>();
        var scroll = PanelKit.Scroll(root, new Vector2(10, 10), new Vector2(-10, -80));
        var content = scroll.content!.sceneObject;
        panel.m_Content = content;
        PanelKit.AnchorTopLeft(PanelKit.Button(content, AddButton, s_addButtonPlace, TileSize, "+"));
        Tile(root);
        var top = PanelSize.Y / 2 - 40;
        panel.m_btnEdit = PanelKit.Button(root, "EditBtn", new Vector3(PanelSize.X / 2 - 110, top, 0), new Vector2(180, 52), "Edit");
        panel.m_btnDelete = PanelKit.Button(root, "DeleteBtn", new Vector3(PanelSize.X / 2 - 310, top, 0), new Vector2(180, 52), "Delete");
        panel.m_btnEditFnish = PanelKit.Button(root, "FinishBtn", new Vector3(PanelSize.X / 2 - 110, top, 0), new Vector2(180, 52), "Finish");
        panel.m_PopBg = PanelKit.Backdrop(root, "PopBg", PanelKit.DimColor);
        panel.m_setNamePop = NameDialog(root);
        panel.m_overridePop = Confirmation(root, "OverridePop", "An outfit of this name exists. Replace it?", "Replace");
        panel.m_deleteConfirmPop = Confirmation(root, "DeleteConfirmPop", "Delete the marked outfits?", "Delete");
        PanelKit.PivotOnBottom(root);
        return root;
    }

    /// <summary>The outfit tile: a button showing the outfit's name, with a mark shown while it is marked for deletion.</summary>
    private static void Tile(SceneObject root)
    {
        var tile = PanelKit.Panel(root, TileTemplate, Vector3.Zero, TileSize, PanelKit.TileColor);
        PanelKit.AnchorTopLeft(tile);
        // No tint: the button's light colours would paint over the dark tile and hide its light name.
        tile.AddComponent<Button>().transition = Selectable.Transition.None;
        PanelKit.Label(tile, TileName, new Vector3(0, -TileSize.Y / 2 + 30, 0), new Vector2(TileSize.X - 16, 44), "");
        var mark = PanelKit.Picture(tile, TileMark, new Vector3(TileSize.X / 2 - 26, TileSize.Y / 2 - 26, 0), new Vector2(36, 36));
        mark.color = new Color(0.97f, 0.54f, 0.11f, 1);
        mark.sceneObject.SetActive(false);
        tile.SetActive(false);
    }

    private static SceneObject NameDialog(SceneObject root)
    {
        var dialog = PanelKit.Panel(root, "SetNamePop", Vector3.Zero, DialogSize, PanelKit.PanelColor);
        PanelKit.Label(dialog, "Title", new Vector3(0, 100, 0), new Vector2(DialogSize.X - 40, 40), "Name the outfit");
        PanelKit.Input(dialog, NameInput, new Vector3(0, 20, 0), new Vector2(DialogSize.X - 80, 56));
        PanelKit.Button(dialog, ConfirmButton, new Vector3(-130, -95, 0), new Vector2(200, 56), "Save");
        PanelKit.Button(dialog, CloseButton, new Vector3(130, -95, 0), new Vector2(200, 56), "Cancel");
        dialog.SetActive(false);
        return dialog;
    }

    private static SceneObject Confirmation(SceneObject root, string name, string question, string confirm)
    {
        var dialog = PanelKit.Panel(root, name, Vector3.Zero, DialogSize, PanelKit.PanelColor);
        PanelKit.Label(dialog, "Question", new Vector3(0, 50, 0), new Vector2(DialogSize.X - 40, 100), question);
        PanelKit.Button(dialog, ConfirmButton, new Vector3(-130, -95, 0), new Vector2(200, 56), confirm);
        PanelKit.Button(dialog, CloseButton, new Vector3(130, -95, 0), new Vector2(200, 56), "Cancel");
        dialog.SetActive(false);
        return dialog;
    }
}
