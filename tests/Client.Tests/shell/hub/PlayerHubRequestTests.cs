/*
 * Tests the game join and leave requests against the scripted platform, which holds each request
 * until the test answers it. NewRequest wires the component's callbacks to a list of reported
 * answers and a counter of starts, and the tests compare these with the requests that arrive. Time
 * has two sides here: the retry delay passes on the headless clock, in frames, while requests and
 * answers cross a socket on the wall clock. The join test therefore waits for an answer's log line
 * before it counts frames.
 */
using Client.Platform;
using Client.Shell.Hub;

namespace Client.Tests.Shell.Hub;

/// <summary>The game join's bounded retry (three sends about 1 s apart, one answer), a newer join dropping an older one's answer, and the leave.</summary>
public sealed class PlayerHubRequestTests : HubTest
{
    private const string Seat = """{"data":{"joinGameV2":{"roomInfo":{"roomID":"race-1","roomAddr":"127.0.0.1","roomPort":7200,"roomToken":"race-token"}}}}""";
    /// <summary>
    /// The two refusals differ only in their message, so the reported answer shows which send it
    /// came from.
    /// </summary>
    private const string NoSeat = """{"errors":[{"message":"first full","extensions":{"errcode":1006}}],"data":{"joinGameV2":null}}""";
    private const string ThirdNoSeat = """{"errors":[{"message":"third full","extensions":{"errcode":1006}}],"data":{"joinGameV2":null}}""";
    private const int FramesPerSecond = 60;

    /// <summary>
    /// An entry can be null: that is what is reported when no send brought a readable answer.
    /// </summary>
    private readonly List<JoinGameV2Data?> _answers = [];
    private int _starts;

    private PlayerHubRequest NewRequest()
    {
        var request = new SceneObject("PlayerHubRequest").AddComponent<PlayerHubRequest>();
        request.onJoinGame = _answers.Add;
        request.onStartJoinGame = () => _starts++;
        return request;
    }

    private static JoinGameV1Input Input(string roomID) => new() { gameID = "race", assetID = "race-asset", roomID = roomID, gameToken = "", version = "1.0.0.0" };

    // Each answer is a body, or "HTTP n" for an error status without one.
    [Theory]
    [InlineData(new[] { Seat }, "race-1")]
    [InlineData(new[] { NoSeat, Seat }, "race-1")]
    [InlineData(new[] { NoSeat, "not json", ThirdNoSeat }, "third full")]
    [InlineData(new[] { "HTTP 503", "HTTP 502", "HTTP 500" }, null)]
    public void A_join_sends_up_to_three_times_a_second_after_each_answer_without_a_seat_and_reports_one_answer(string[] answers, string? reported)
    {
        var request = NewRequest();
        request.RequestJoinGame(Input("race-1"));
        var call = Next("joinGameV2");
        // One round per answer: give it, wait until the client has logged it, then expect either
        // the next send or, after the last answer, the end.
        for (var send = 0; ; send++)
        {
            Answer(call, answers[send]);
            RunUntil(() => AnswersLogged() == send + 1, "The answer to send " + (send + 1));
            if (send == answers.Length - 1)
                break;
            // After 55 of 60 frames no new send may have come; 10 more pass the one-second mark,
            // and the next request then has up to 30 wall-clock seconds to cross the socket.
            // Counting from the logged answer keeps the socket's delay out of the measure.
            Headless.RunFrames(FramesPerSecond - 5);
            Assert.Null(Platform.TryTake(TimeSpan.FromMilliseconds(200)));
            Headless.RunFrames(10);
            call = Platform.TryTake(TimeSpan.FromSeconds(30)) ?? throw new Xunit.Sdk.XunitException($"No send {send + 2} about a second after answer {send + 1}.\n{LogText()}");
        }

        // Three more seconds without a request show that neither a seat nor a third failure leads
        // to another send.
        AssertNothingSent(3 * FramesPerSecond);
        var answer = Assert.Single(_answers);
        Assert.Equal(1, _starts);
        // Reduces the answer to one text: the room if there is a seat, else the first error's
        // message, else null. For the third row that is "third full", so the last answer is
        // reported and not the first.
        Assert.Equal(reported, answer?.data?.joinGameV2?.roomInfo?.roomID ?? answer?.errors?[0].message);
        // The seat's room token must stay out of the log, although the client logs a line for each
        // answer.
        Assert.DoesNotContain(Logged, entry => entry.Text.Contains("race-token", StringComparison.Ordinal));
    }

    [Fact]
    public void A_newer_join_drops_the_answer_that_comes_late_for_the_older_one()
    {
        var request = NewRequest();
        request.RequestJoinGame(Input("race-old"));
        var older = Next("joinGameV2");
        request.RequestJoinGame(Input("race-1"));
        var newer = Next("joinGameV2");
        Assert.Contains("roomID: \"race-1\"", newer.Query, StringComparison.Ordinal);

        // The late answer carries its own room name, so it could be told apart if it were reported
        // by mistake.
        older.Answer(Seat.Replace("race-1", "race-old", StringComparison.Ordinal));
        AssertNothingSent();
        Assert.Empty(_answers);
        newer.Answer(Seat);
        RunUntil(() => _answers.Count == 1, "The newer join's answer");
        // Runs two seconds of frames, past the retry delay, so a retry left over from the older
        // join would show as a request.
        AssertNothingSent(2 * FramesPerSecond);

        Assert.Equal("race-1", Assert.Single(_answers)?.data?.joinGameV2?.roomInfo?.roomID);
        // The start callback counts joins, not sends: two here, but one in the retry test even
        // after three sends.
        Assert.Equal(2, _starts);
    }

    /// <summary>
    /// Only an answer with code 0 counts as having left; another code, a null payload and an HTTP
    /// error all report false.
    /// </summary>
    [Theory]
    [InlineData("""{"data":{"leaveGameV1":{"code":0,"msg":"ok"}}}""", true)]
    [InlineData("""{"data":{"leaveGameV1":{"code":2,"msg":"not in a game"}}}""", false)]
    [InlineData("""{"data":{"leaveGameV1":null}}""", false)]
    [InlineData("HTTP 500", false)]
    public void A_leave_tells_its_callback_whether_the_platform_let_the_player_go(string answer, bool left)
    {
        var results = new List<bool>();
        var callback = new PlayerHubRequest.LeaveGameReuslt();
        callback.AddListener(results.Add);
        NewRequest().RequestLeaveGame(callback);
        Answer(Next("leaveGameV1"), answer);
        RunUntil(() => results.Count == 1, "The leave's result");
        Assert.Equal([left], results);
    }

    [Fact]
    public void A_leave_without_a_callback_still_sends_and_logs_the_answer()
    {
        NewRequest().RequestLeaveGame(null);
        var leave = Next("leaveGameV1");
        Assert.Contains("leaveGameV1(input:{gameToken: \"\"})", leave.Query, StringComparison.Ordinal);
        leave.Answer("""{"data":{"leaveGameV1":{"code":0,"msg":"ok"}}}""");
        // With no callback to observe, the log line is the sign that the answer was handled.
        RunUntil(() => Logged.Exists(entry => entry.Text.StartsWith("leave game:", StringComparison.Ordinal)), "The leave's log line");
    }

    /// <summary>
    /// Counts answers by the exact start of the client's log line, so a change to that text makes
    /// the join test time out.
    /// </summary>
    private int AnswersLogged() => Logged.Count(entry => entry.Text.StartsWith("PlayerHubRequest onJoinGameCallback: content=", StringComparison.Ordinal));

    /// <summary>
    /// Turns a row's text into a reply: "HTTP 503" is cut after five characters and fails the call
    /// with 503, while other text is sent as a body with status 200, even if it is not JSON.
    /// </summary>
    private static void Answer(ScriptedPlatform.Call call, string answer)
    {
        if (answer.StartsWith("HTTP ", StringComparison.Ordinal))
            call.Fail(int.Parse(answer[5..], System.Globalization.CultureInfo.InvariantCulture));
        else
            call.Answer(answer);
    }
}
