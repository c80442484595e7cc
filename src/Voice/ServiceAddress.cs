/*
 * Swaps the scheme of an address for its WebSocket counterpart, refusing schemes other than http,
 * https, ws and wss.
 */
namespace Voice;

/// <summary>The WebSocket address of the service's web API address: http(s)://host:port/api2 → ws(s)://host:port/api2.</summary>
internal static class ServiceAddress
{
    public static Uri WebSocketOf(Uri server)
    {
        var scheme = server.Scheme switch
        {
            "http" or "ws" => "ws",
            "https" or "wss" => "wss",
            _ => throw new ArgumentException($"The voice service address must be http(s) or ws(s), not {server.Scheme}.", nameof(server)),
        };
        return new UriBuilder(server) { Scheme = scheme, Port = server.IsDefaultPort ? -1 : server.Port }.Uri;
    }
}
