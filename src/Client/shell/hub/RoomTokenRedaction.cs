using System.Text.RegularExpressions;

namespace Client.Shell.Hub;

/// <summary>Takes a room's token out of a join answer before it is logged: the value of every "roomToken" member.</summary>
public static partial class RoomTokenRedaction
{
    public static string Redact(string? answer) => answer is null ? "" : RoomToken().Replace(answer, "$1" + LogRedaction.Hidden + "$3");

    [GeneratedRegex(@"(""roomToken""\s*:\s*"")((?:[^""\\]|\\.)*)("")")]
    private static partial Regex RoomToken();
}
