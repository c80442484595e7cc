using Client.Platform;
using CsCheck;

namespace Client.Tests.Platform;

/// <summary>
/// Answers built from valid ones and spoiled at random (cut short, characters replaced, text inserted, deep
/// nesting): each is read or refused with the reader's own error, never another exception.
/// </summary>
public class GraphQLAnswerGeneratedTests
{
    private static readonly string[] s_valid =
    [
        """{"data":{"mainCity":{"gameInfo":{"gameID":"hub","gameName":"Hub","assetID":"a","assetHash":"h","minPlayers":1,"maxPlayers":50}}}}""",
        """{"data":{"teamInfo":{"version":"3","teamID":"t","gameInfo":{"gameID":"g","assetID":"a","assetHash":"h"},"roomInfo":{"roomID":"r","roomAddr":"127.0.0.1","roomPort":7101}}}}""",
        """{"errors":[{"message":"Failed","path":["joinGameV2"],"extensions":{"code":"X","errcode":1058}}],"data":{"joinGameV2":null}}""",
        """{"data":{"joinGameV2":{"roomInfo":{"roomID":"r","roomAddr":"127.0.0.1","roomPort":7101,"roomToken":"t"}}}}""",
    ];

    private const string Pieces = "{}[]\":,.-+0123456789eEtrufalsn\\ \u0000\u00e9";

    private static readonly Gen<(int Kind, int At, char Char, int Count)> s_edit =
        Gen.Select(Gen.Int[0, 3], Gen.Int[0, 400], Gen.Char[Pieces], Gen.Int[1, 2000]);

    private static readonly Gen<string> s_answers =
        from valid in Gen.Int[0, s_valid.Length - 1]
        from edits in s_edit.Array[1, 5]
        select edits.Aggregate(s_valid[valid], Spoil);

    private static string Spoil(string text, (int Kind, int At, char Char, int Count) edit)
    {
        var at = text.Length == 0 ? 0 : edit.At % (text.Length + 1);
        return edit.Kind switch
        {
            0 => text[..at],
            1 when at < text.Length => text[..at] + edit.Char + text[(at + 1)..],
            2 => text[..at] + edit.Char + text[at..],
            _ => text[..at] + new string('[', edit.Count) + text[at..],
        };
    }

    [Fact]
    public void Spoiled_answers_are_read_or_refused_with_the_readers_error()
    {
        s_answers.Sample(answer =>
        {
            ReadOrRefuse<MainCityData>(answer);
            ReadOrRefuse<TeamInfoData>(answer);
            ReadOrRefuse<JoinGameV2Data>(answer);
        }, iter: 5000);
    }

    private static void ReadOrRefuse<TAnswer>(string answer) where TAnswer : class
    {
        try
        {
            Assert.NotNull(GraphQLAnswer.Read<TAnswer>(answer));
        }
        catch (GraphQLAnswerException)
        {
        }
    }
}
