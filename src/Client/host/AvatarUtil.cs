namespace Client.Host;

/// <summary>The avatar state the host's results write.</summary>
public static class AvatarUtil
{
    /// <summary>The player's avatar item box as the engine last delivered it (JSON); null until the first delivery.</summary>
    public static string? PlayerAvatarItemsList { get; set; }

    /// <summary>The start values, for a fresh run in the same process.</summary>
    internal static void RestoreStartValues() => PlayerAvatarItemsList = null;
}
