using System.Text.RegularExpressions;

namespace Client.Shell;

/// <summary>
/// Takes the secrets out of a line before it is logged: the values of token and password query parameters,
/// and of token and password members in JSON text (escaped or not), a room's or a game's token among them,
/// whatever their letter case.
/// </summary>
public static partial class LogRedaction
{
    public const string Hidden = "***";

    public static string Redact(string? line) =>
        line is null ? "" : JsonSecret().Replace(QuerySecret().Replace(line, "$1" + Hidden), "$1" + Hidden + "$3");

    [GeneratedRegex(@"((?:[?&]|\b)(?:token|password|pwd|jwtToken)=)[^&\s""']*", RegexOptions.IgnoreCase)]
    private static partial Regex QuerySecret();

    [GeneratedRegex(@"(\\?""(?:token|password|pwd|jwtToken|roomToken|gameToken)\\?""\s*:\s*\\?"")((?:[^""\\]|\\(?!""))*)(\\?"")", RegexOptions.IgnoreCase)]
    private static partial Regex JsonSecret();
}
