namespace Client.Avatar;

/// <summary>Which item rows the panels offer, by gender, status and the owned items' time limits (Unix seconds, UTC).</summary>
public static partial class AvatarUtil
{
    private const long UnixEpochTicks = 621355968000000000;

    /// <summary>Status 1: always offered. Status 2: offered while owned with a time limit still ahead.</summary>
    private const int StatusAlways = 1;
    private const int StatusWhileOwned = 2;

    /// <summary>
    /// The owned-item box of the open editor window, which sets it while it is open; none while no window is open.
    /// </summary>
    public static UserAvatarBox? EditorAvatarBox
    {
        get => AvatarSession.Current.EditorAvatarBox;
        set => AvatarSession.Current.EditorAvatarBox = value;
    }

    /// <summary>Whole seconds since 1970-01-01 00:00:00 UTC, truncated, by the run's clock.</summary>
    public static long UnixTimeNow() => (AvatarSession.Current.Clock.GetUtcNow().UtcTicks - UnixEpochTicks) / TimeSpan.TicksPerSecond;

    /// <summary>A row of gender 0 fits everyone; any other fits only its own gender.</summary>
    public static bool CanDressForGender(int genderType, int curGender) => genderType == (int)EGenderType.All || genderType == curGender;

    /// <summary>
    /// The time limit of the owned item of this ID in the slot <paramref name="sType"/> names (any case), from the open
    /// editor window's box; −1 for a name that is no slot, with no window open, or when the item is not owned.
    /// </summary>
    public static long getAvatarItemTime(string sType, string id) =>
        SuitItemTypeNames.TryParse(sType, ignoreCase: true, out var slot) && EditorAvatarBox is { } box
            ? box.GetUserAvatarItemTime(id, slot)
            : UserAvatarBox.NotOwned;

    /// <summary>Whether a row with this status is offered, given its owned time limit (64-bit: limits lie past 2038).</summary>
    public static bool isCanShow(int status, long time) => status switch
    {
        StatusAlways => true,
        StatusWhileOwned => time - UnixTimeNow() > 0,
        _ => false,
    };

    /// <summary>Whether some owned item has a time limit that has already passed.</summary>
    public static bool IsHaveExpiredSuit(UserAvatarBox? avatarBox)
    {
        if (avatarBox is null)
            return false;
        var now = UnixTimeNow();
        return avatarBox.AvailableList.Exists(item => item.TimeLimitUnix > 0 && item.TimeLimitUnix < now);
    }
}
