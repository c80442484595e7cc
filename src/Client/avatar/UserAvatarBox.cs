namespace Client.Avatar;

/// <summary>One owned item: its ID in the slot's table, the slot, a duration to show, and when the ownership ends (0 or less: never).</summary>
public sealed class UserAvatarItem
{
    public string ID = "";
    public int Type;
    public int TimeSec;
    public long TimeLimitUnix;
}

/// <summary>The player's owned items as the engine delivers them: {"AvailableList":[item, ...]}.</summary>
public sealed class UserAvatarBox
{
    /// <summary>The box comes from the platform: at most this long and this many items.</summary>
    public const int MaxJsonBytes = 256 * 1024;
    public const int MaxItems = 2048;

    /// <summary>The time limit of an item the box does not hold.</summary>
    public const long NotOwned = -1;

    public List<UserAvatarItem> AvailableList = [];

    /// <summary>The box in the text; an empty text is none.</summary>
    public static UserAvatarBox? FromJson(string? text)
    {
        var box = AvatarJson.Read<UserAvatarBox>(text, "owned-item box", MaxJsonBytes);
        if (box is not null)
            AvatarJson.CheckList(box.AvailableList, "owned-item box's AvailableList", MaxItems);
        if (box?.AvailableList.Exists(static item => item.ID is null) == true)
            throw new InvalidDataException("The owned-item box holds an item whose ID is null.");
        return box;
    }

    /// <summary>The limit of the first item with this ID in this slot (items of one ID in two slots are two items), or <see cref="NotOwned"/>.</summary>
    public long GetUserAvatarItemTime(string id, ESuitItemType type) =>
        AvailableList.Find(item => item.ID == id && item.Type == (int)type)?.TimeLimitUnix ?? NotOwned;
}
