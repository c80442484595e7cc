using Engine;

namespace Client.Avatar;

/// <summary>
/// Where the editor's new-item popup is hosted: the login shell's avatar canvas, and the hand-over of the items to
/// a copy of the popup template. The avatar editor, above this folder, installs it.
/// </summary>
public interface INewAvatarItemsHost
{
    /// <summary>The canvas that hosts the avatar windows, or none while no login shell has one.</summary>
    Transform? GetAvatarUICanvas();

    /// <summary>Gives the items to the popup copy before its start.</summary>
    void HandItems(SceneObject popup, List<UserAvatarItem> items);
}

/// <summary>Newly received avatar items, announced by a popup over the avatar canvas.</summary>
public static partial class AvatarUtil
{
    public const string NewItemPopupPath = "Avatar/UI/AvatarNewItemPopup";

    /// <summary>A delivery comes from the platform through the engine: at most this long and this many items.</summary>
    public const int MaxNewItemsJsonBytes = 64 * 1024;
    public const int MaxNewItems = 256;

    /// <summary>The popup template, loaded on first use and kept (inactive) for the run.</summary>
    public static SceneObject? popupPrefab => AvatarSession.Current.PopupPrefab;

    /// <summary>Set by the avatar editor when the client starts; none, and no popup is shown.</summary>
    public static INewAvatarItemsHost? NewItemsHost { get; set; }

    /// <summary>
    /// Shows a popup of the items in <paramref name="json"/> (a bare array of owned-item records) on the avatar
    /// canvas. Text that is no readable array fails with an <see cref="InvalidDataException"/> naming what is wrong,
    /// for the engine's callback edge to log; no list, an empty one or no canvas shows nothing.
    /// </summary>
    public static void ShowNewAvatarItems(string? json)
    {
        Log.Info("ShowNewAvatarItems" + json);
        var items = ReadNewItems(json);
        if (items is not { Count: > 0 })
            return;
        var host = NewItemsHost;
        if (host?.GetAvatarUICanvas() is not { } canvas)
            return;
        // A scene change may have taken the kept template with it.
        var session = AvatarSession.Current;
        if (session.PopupPrefab is null || !Objects.IsAlive(session.PopupPrefab))
            session.PopupPrefab = BuiltinResources.Load<SceneObject>(NewItemPopupPath)
                ?? throw new InvalidOperationException($"The new-item popup template '{NewItemPopupPath}' is not among the built-in resources.");
        var popup = Objects.Instantiate(session.PopupPrefab, parent: canvas);
        host.HandItems(popup, items);
    }

    private static List<UserAvatarItem>? ReadNewItems(string? json)
    {
        // The JSON null reads as no list, which shows nothing.
        if (json?.Trim() == "null")
            return null;
        var items = AvatarJson.Read<List<UserAvatarItem>>(json, "new-item list", MaxNewItemsJsonBytes);
        if (items is null)
            return null;
        AvatarJson.CheckList(items, "new-item list", MaxNewItems);
        if (items.Exists(static item => item.ID is null))
            throw new InvalidDataException("The new-item list holds an item whose ID is null.");
        return items;
    }
}
