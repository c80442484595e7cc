/*
 * Generates broken input for parser tests: From picks a valid text and folds one to five random
 * edits over it, each applied by Spoil to the result of the one before.
 */
using CsCheck;

namespace Client.Tests;

/// <summary>Texts built from valid ones and spoiled at random: cut short, characters replaced or inserted, deep nesting.</summary>
public static class SpoiledText
{
    public const string JsonPieces = "{}[]\":,.-+0123456789eEtrufalsn\\ \u0000\u00e9";

    public static Gen<string> From(string[] valid, string pieces = JsonPieces, int maxNesting = 2000)
    {
        var edit = Gen.Select(Gen.Int[0, 3], Gen.Int[0, 400], Gen.Char[pieces], Gen.Int[1, maxNesting]);
        return from pick in Gen.Int[0, valid.Length - 1]
               from edits in edit.Array[1, 5]
               select edits.Aggregate(valid[pick], Spoil);
    }

    private static string Spoil(string text, (int Kind, int At, char Char, int Count) edit)
    {
        // Folds the position into 0 to Length, end included: for "{}" an At of 5 becomes 5 % 3 =
        // 2.
        var at = text.Length == 0 ? 0 : edit.At % (text.Length + 1);
        // A replacement that lands on the end has no character to replace and falls through to the
        // nesting case.
        return edit.Kind switch
        {
            0 => text[..at],
            1 when at < text.Length => text[..at] + edit.Char + text[(at + 1)..],
            2 => text[..at] + edit.Char + text[at..],
            _ => text[..at] + new string('[', edit.Count) + text[at..],
        };
    }
}
