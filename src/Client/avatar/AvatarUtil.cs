using System.Globalization;
using System.Numerics;
using Client.Content;
using Engine;

namespace Client.Avatar;

/// <summary>
/// The avatar system's toolbox: the default outfits, the login bundles, the owned-item box as the engine last
/// delivered it (kept by the run's <see cref="AvatarSession"/>), resource loading (<c>AvatarUtil.Resources.cs</c>), the owned-item rules
/// (<c>AvatarUtil.OwnedItems.cs</c>) and colour texts.
/// </summary>
public static partial class AvatarUtil
{
    public const string s_HotfixResRelativePath = "AvatarHotFix/";
    public const string s_CurDressName = "CurrentDress";
    public const string s_DefaultMale = "DefaultMale";
    public const string s_DefaultFemale = "DefaultFemale";
    public const int s_avatarSettingObjLayer = 16;

    // Slots 8 to 20 of a default outfit, in the order of the ornament panel's content types, not of the slots: the
    // engine receives them as stored, and dressing places each accessory by its own row's slot anyway.
    private static readonly string[] s_emptyOrnamentIds =
    [
        "Empty_Head", "Empty_Neck", "Empty_Shoulders", "Empty_Body", "Empty_Hands", "Empty_Waist", "Empty_Legs", "Empty_Special",
        "Empty_UpperArmGuard", "Empty_ShoulderArmor", "Empty_ChestArmor", "Empty_Face", "Empty_Wrist",
    ];

    /// <summary>Cell size of the item tiles in the editor's hub layout.</summary>
    public static Vector2 contentItemSizePlayerHub { get; } = new(135, 150);

    /// <summary>Cell size of the item tiles in the mobile layout and the new-item popup.</summary>
    public static Vector2 contentItemSizeMobile { get; } = new(200, 230);

    /// <summary>The bundles sign-in needs, downloaded and loaded by the download scene; one list object, kept by the bundle side.</summary>
    public static List<string> AvatarDownloadListInLogin => AvatarBundleLists.InLogin;

    /// <summary>The bundles the debug quick start loads at once: the first four sign-in bundles.</summary>
    public static List<string> s_downloadListDebugQuickOpen => AvatarBundleLists.DebugQuickOpen;

    /// <summary>The player's owned-item box as the engine last delivered it (JSON); null until the first delivery.</summary>
    public static string? PlayerAvatarItemsList
    {
        get => AvatarSession.Current.PlayerAvatarItemsList;
        set => AvatarSession.Current.PlayerAvatarItemsList = value;
    }

    /// <summary>A new default male outfit on every call.</summary>
    public static AvatarSuitData GetAvatarDefaultMaleSuit() => DefaultSuit(s_DefaultMale, EGenderType.Male);

    /// <summary>A new default female outfit on every call.</summary>
    public static AvatarSuitData GetAvatarDefaultFemaleSuit() => DefaultSuit(s_DefaultFemale, EGenderType.Female);

    /// <summary>
    /// "RRGGBB" or "RRGGBBAA", no prefix; alpha 1 without its digits. Fewer than six digits, or anything that is not a
    /// hexadecimal digit, is a <see cref="FormatException"/>.
    /// </summary>
    public static Color HexToColor(string hex)
    {
        if (hex.Length < 6)
            throw new FormatException($"The colour '{hex}' has fewer than the six hexadecimal digits of red, green and blue.");
        var alpha = hex.Length > 6 ? HexByte(hex, 6) : 1f;
        return new Color(HexByte(hex, 0), HexByte(hex, 2), HexByte(hex, 4), alpha);
    }

    private static AvatarSuitData DefaultSuit(string name, EGenderType gender)
    {
        var suit = new AvatarSuitData { name = name, gender = (int)gender };
        suit.curDressList.Clear();
        for (var slot = ESuitItemType.Face; slot <= ESuitItemType.SkinColor; slot++)
            suit.curDressList.Add(name);
        suit.curDressList.AddRange(s_emptyOrnamentIds);
        return suit;
    }

    private static float HexByte(string hex, int at)
    {
        if (at + 2 > hex.Length)
            throw new FormatException($"The colour '{hex}' ends inside its alpha digits.");
        return byte.Parse(hex.AsSpan(at, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture) / 255f;
    }
}
