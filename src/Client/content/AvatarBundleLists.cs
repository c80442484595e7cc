namespace Client.Content;

/// <summary>
/// The avatar bundles that sign-in downloads and loads, kept beside the downloads and the bundle manager that read
/// them; the avatar toolbox hands out these same lists.
/// </summary>
public static class AvatarBundleLists
{
    /// <summary>The textures bundle first, the hand-pose bundle last; the item tables' data assets among them.</summary>
    public static readonly string[] s_downloadListFixed =
    [
        "avatarhotfix_textures", "avatarhotfix_female_exp01", "avatarhotfix_male_exp01",
        "avatarhotfix_csvdataasset", "avatarhotfix_default_default", "avatarhotfix_gesture",
    ];

    private static List<string>? s_downloadListInLogin;

    /// <summary>The bundles sign-in needs, downloaded and loaded by the download scene; one list object, made on first use.</summary>
    public static List<string> InLogin => s_downloadListInLogin ??= [.. s_downloadListFixed];

    /// <summary>The bundles the debug quick start loads at once: the first four sign-in bundles.</summary>
    public static readonly List<string> DebugQuickOpen = [.. s_downloadListFixed[..4]];
}
