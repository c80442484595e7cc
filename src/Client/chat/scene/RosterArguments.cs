/*
 * Argument guards shared by the roster classes: RequireName throws by itself, while NotKept only
 * builds the exception and leaves the throw to its caller, so it fits a switch expression.
 */
namespace Client.Chat;

/// <summary>The argument checks of the roster and the match view.</summary>
internal static class RosterArguments
{
    public const string NonEmptyMessage = "Specify a non-null/non-empty argument.";

    public static void RequireName(string? value, string parameter)
    {
        if (string.IsNullOrEmpty(value))
            throw new ArgumentNullException(parameter, NonEmptyMessage);
    }

    public static ArgumentOutOfRangeException NotKept(RosterManager.eRosters roster) =>
        new(nameof(roster), roster, "Only the hub's and the match's rosters are kept.");
}
