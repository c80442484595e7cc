namespace Client.Core;

public static partial class Setting
{
    /// <summary>
    /// The platform this app is configured for (scheme, host and port, such as http://127.0.0.1:5123/). The
    /// signed-in player's token goes only there, whatever address a server configuration names.
    /// </summary>
    public static string? PlatformAddress { get => Values.PlatformAddress; set => Values.PlatformAddress = value; }
}
