using Client.Content;

namespace Client.Avatar;

/// <summary>The avatar state the host's results write.</summary>
public static class AvatarUtil
{
    /// <summary>The bundles sign-in needs, downloaded and loaded by the download scene; one list object, made on first use.</summary>
    public static List<string> AvatarDownloadListInLogin => AvatarBundleLists.InLogin;

    /// <summary>The bundles the debug quick start loads at once: the first four sign-in bundles.</summary>
    public static List<string> s_downloadListDebugQuickOpen => AvatarBundleLists.DebugQuickOpen;

    /// <summary>The player's avatar item box as the engine last delivered it (JSON); null until the first delivery.</summary>
    public static string? PlayerAvatarItemsList { get; set; }

    /// <summary>The start values, for a fresh run in the same process.</summary>
    internal static void RestoreStartValues() => PlayerAvatarItemsList = null;
}
