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

    private static readonly Gen<string> s_answers = SpoiledText.From(s_valid);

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
