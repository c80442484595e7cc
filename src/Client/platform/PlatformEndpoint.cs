using Client.Core;

namespace Client.Platform;

/// <summary>
/// Where platform requests may go. The endpoint comes from a server configuration, so it is checked before the
/// player's token is attached: only the configured platform gets it, and plain HTTP only on this machine.
/// </summary>
public static class PlatformEndpoint
{
    /// <summary>Why a request to <paramref name="url"/> must not be sent with the token, or nothing when it may.</summary>
    public static string? RefusalOf(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
            return "the GraphQL endpoint is not an http(s) address";
        if (uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback)
            return $"plain http is used only on this machine, not to {uri.Host}";
        if (!Uri.TryCreate(Setting.PlatformAddress, UriKind.Absolute, out var configured))
            return "no platform address is configured";
        if (!string.Equals(uri.GetLeftPart(UriPartial.Authority), configured.GetLeftPart(UriPartial.Authority), StringComparison.OrdinalIgnoreCase))
            return $"{uri.Authority} is not the configured platform";
        return null;
    }

    /// <summary>Icons come from anywhere the platform names, but only over http(s).</summary>
    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);
}
