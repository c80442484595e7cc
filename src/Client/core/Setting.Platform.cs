namespace Client.Core;

public static partial class Setting
{
    /// <summary>
    /// The platform this app is configured for (scheme, host and port, such as http://127.0.0.1:5123/). The
    /// signed-in player's token goes only there, whatever address a server configuration names.
    /// </summary>
    public static string? PlatformAddress { get => Values.PlatformAddress; set => Values.PlatformAddress = value; }

    /// <summary>
    /// The start of a platform this process runs itself, in the background: the start-up's first list fetch waits for
    /// it rather than fail against a port that does not listen yet. Done already for a platform that runs elsewhere.
    /// </summary>
    public static Task PlatformStarting { get => Values.PlatformStarting; set => Values.PlatformStarting = value; }
}
