/*
 * Sends broken text frames to a running service and checks that each is answered with a fitting
 * error and does no lasting harm. Fixed cases pin the exact wording and the rid, while a seeded
 * generator builds a valid request, spoils one thing in it and says which word the error must
 * contain. Alice sends, Bob in the same channel shows what got through, and a connection that is
 * not logged in takes the spoiled logins. Each test ends with a good request that must still work.
 */
using System.Net.WebSockets;
using System.Text.Json.Nodes;

namespace DevPlatform.Tests.Voice;

/// <summary>
/// A text frame that is no well-formed request is answered with an error naming what is wrong, and its connection
/// goes on: mistyped and missing members, members holding text that is no valid UTF-16 (a lone surrogate), and
/// frames that are no JSON object at all. Fixed cases, then thousands of seeded mutations of requests of every op.
/// </summary>
public sealed class VoiceMalformedFrameTests : IAsyncLifetime
{
    private const string Channel = "team-7";
    /// <summary>
    /// Both constants hold the six characters of a JSON escape and not the surrogate itself, so the
    /// frame is plain ASCII at that point and the bad character appears only when the server parses
    /// it.
    /// </summary>
    private const string LoneHigh = "\\ud800";
    private const string LoneLow = "\\udc00";

    // Thousands of requests in a row: the rate a connection may send at has tests of its own.
    private readonly RunningPlatform _platform = new(configure: options => options with { Voice = options.Voice with { RequestsPerSecond = 1_000_000 } });
    private readonly PeerGroup _peers = new();
    private VoicePeer _alice = null!;
    private VoicePeer _bob = null!;

    public async Task InitializeAsync()
    {
        await _platform.InitializeAsync();
        // Passing the channel makes both peers join as they log in, so text from Alice must reach
        // Bob.
        _alice = await _peers.LogIn(_platform.Server, "u:1001", Channel);
        _bob = await _peers.LogIn(_platform.Server, "u:1002", Channel);
    }

    public async Task DisposeAsync()
    {
        await _peers.DisposeAsync();
        await _platform.DisposeAsync();
    }

    /// <summary>
    /// Columns are the description, the raw frame, the rid expected in the answer and the exact
    /// error. The rid is 0 if it is mistyped or the JSON cannot be parsed: the cut frame does
    /// contain 7, but is never read that far. With two dollar signs single braces are literal JSON
    /// and double ones insert a constant.
    /// </summary>
    public static TheoryData<string, string, int, string> FixedCases => new()
    {
        { "a rid as a string", """{"op":"text","rid":"7","channel":"team-7","text":"hi"}""", 0, "rid is not an integer" },
        { "a rid with a fraction", """{"op":"text","rid":7.5,"channel":"team-7","text":"hi"}""", 0, "rid is not an integer" },
        { "an op with a lone surrogate", $$"""{"op":"te{{LoneHigh}}xt","rid":7}""", 7, "op is not a text" },
        { "JSON cut short", """{"op":"text","rid":7,"chan""", 0, "not JSON" },
        { "chat text with a lone high surrogate", $$"""{"op":"text","rid":7,"channel":"team-7","text":"a{{LoneHigh}}b"}""", 7, "text is not valid text" },
        { "chat text with a lone low surrogate", $$"""{"op":"text","rid":7,"channel":"team-7","text":"{{LoneLow}}"}""", 7, "text is not valid text" },
        { "chat text as a number", """{"op":"text","rid":7,"channel":"team-7","text":5}""", 7, "text is not a text" },
        { "a channel with a lone surrogate", $$"""{"op":"text","rid":7,"channel":"team{{LoneHigh}}","text":"hi"}""", 7, "channel is not valid text" },
        { "a whisper to a lone surrogate", $$"""{"op":"direct","rid":7,"to":"{{LoneLow}}","text":"hi"}""", 7, "to is not valid text" },
        { "a speaking flag as a text", """{"op":"speaking","rid":7,"channel":"team-7","speaking":"yes"}""", 7, "speaking is not a bool" },
        { "a presence status as a text", """{"op":"presence","rid":7,"status":"1"}""", 7, "status is not an integer" },
    };

    [Theory]
    [MemberData(nameof(FixedCases))]
    public async Task A_malformed_frame_is_answered_with_what_is_wrong_and_the_connection_goes_on(string what, string frame, int rid, string error)
    {
        await _alice.SendText(frame);
        var answer = await _alice.Next("result");

        Assert.Equal((rid, false, error), (answer.GetProperty("rid").GetInt32(), answer.GetProperty("ok").GetBoolean(), answer.GetProperty("error").GetString()));
        Assert.True((await _alice.Request("text", new { channel = Channel, text = "after " + what })).GetProperty("ok").GetBoolean());
        // Bob's next message must be this one, which also shows that nothing of the malformed
        // frame was passed on to him.
        Assert.Equal("after " + what, (await _bob.Next("message")).GetProperty("text").GetString());
        Assert.Equal(WebSocketState.Open, _alice.State);
    }

    [Fact]
    public async Task A_login_whose_display_name_has_a_lone_surrogate_is_refused_and_a_good_one_then_logs_in()
    {
        var login = _platform.Server.Database.IssueVoiceLogin("u:1003");
        await using var carol = await VoicePeer.Connect(_platform.Server, login.id);

        // Written by hand so that the escape reaches the server as it stands. The account and
        // token are valid, which leaves the display name as the only reason to refuse.
        await carol.SendText($$"""{"op":"login","rid":100,"issuer":"client-dev","domain":"voice.localhost","account":"{{login.id}}","displayName":"Ca{{LoneHigh}}rol","token":"{{login.token}}"}""");
        var refused = await carol.Next("result");
        // Uses the same token again, so the refusal must not have used it up.
        var good = await carol.Request("login", new { issuer = VoicePeer.Issuer, domain = VoicePeer.Domain, account = login.id, displayName = "Carol", token = login.token });

        Assert.Equal("displayName is not valid text", refused.GetProperty("error").GetString());
        Assert.True(good.GetProperty("ok").GetBoolean(), good.ToString());
    }

    [Fact]
    public async Task Thousands_of_mutated_requests_of_every_op_are_each_answered_and_the_connections_go_on()
    {
        var login = _platform.Server.Database.IssueVoiceLogin("u:1003");
        // Connected but not logged in, because a login frame is only a fair test on a connection
        // that has no login yet.
        await using var stranger = await VoicePeer.Connect(_platform.Server, login.id);
        // The fixed seed gives the same frames on each run, so a failure can be repeated.
        var mutations = new FrameMutations(new Random(20261229));

        for (var i = 0; i < 3000; i++)
        {
            var (op, frame, mentions) = mutations.Next();
            var peer = op == "login" ? stranger : _alice;
            // One frame at a time, each waiting for its answer. This pairs answer and frame
            // without the rid, which may be the very thing that was spoiled.
            await peer.SendText(frame);
            var answer = await peer.Next("result");

            Assert.False(answer.GetProperty("ok").GetBoolean(), frame + " → " + answer);
            // Only the spoiled member's name, or rid, op or JSON, has to appear; the full wording
            // is pinned by the fixed cases.
            Assert.Contains(mentions, answer.GetProperty("error").GetString()!, StringComparison.Ordinal);
        }

        // This works only if no spoiled leave or logout took effect on Alice. Bob's first message
        // must be this text, so no spoiled text reached him either.
        Assert.True((await _alice.Request("text", new { channel = Channel, text = "still here" })).GetProperty("ok").GetBoolean());
        Assert.Equal("still here", (await _bob.Next("message")).GetProperty("text").GetString());
        // The token has been through all the spoiled logins and must still be accepted.
        Assert.True((await stranger.Request("login", new { issuer = VoicePeer.Issuer, domain = VoicePeer.Domain, account = login.id, displayName = "Carol", token = login.token }))
            .GetProperty("ok").GetBoolean());
    }

    /// <summary>
    /// Well-formed requests of every op with one thing spoiled: a member given a wrong kind of value, a lone
    /// surrogate or taken away, the op or rid mistyped, or the whole frame cut short or made no object. Each comes
    /// with the word its error must hold.
    /// </summary>
    private sealed class FrameMutations(Random random)
    {
        // Per op: its members and whether each is a text, a flag or a number, and whether it may be left out.
        private static readonly (string Op, (string Name, char Kind, bool Optional)[] Members)[] s_requests =
        [
            ("login", [("issuer", 't', false), ("domain", 't', false), ("account", 't', false), ("displayName", 't', true), ("token", 't', false)]),
            ("logout", []),
            ("join", [("channel", 't', false), ("audio", 'f', false), ("token", 't', false)]),
            ("leave", [("channel", 't', false)]),
            ("setAudio", [("channel", 't', false), ("connected", 'f', false)]),
            ("speaking", [("channel", 't', false), ("speaking", 'f', false)]),
            ("text", [("channel", 't', false), ("text", 't', false)]),
            ("direct", [("to", 't', false), ("text", 't', true), ("ns", 't', true), ("body", 't', true)]),
            ("presence", [("status", 'n', false), ("message", 't', true)]),
            ("subscribe", [("account", 't', false)]),
            ("unsubscribe", [("account", 't', false)]),
            ("sessionArchive", [("channel", 't', false), ("text", 't', true), ("max", 'n', false)]),
            ("accountArchive", [("text", 't', true), ("max", 'n', false)]),
        ];

        /// <summary>
        /// Counts up across all ops and both connections, so the first frame has rid 1.
        /// </summary>
        private int _rid;

        /// <summary>
        /// Builds a valid request, then draws one number to decide what to spoil: first the
        /// candidate members, then rid, op and the whole frame. For text, with two required
        /// members, the draw is 0 to 4: 0 is channel, 1 text, 2 rid, 3 op and 4 the frame. A logout
        /// has no members, so only the last three remain.
        /// </summary>
        public (string Op, string Frame, string Mentions) Next()
        {
            var (op, members) = s_requests[random.Next(s_requests.Length)];
            var request = new JsonObject { ["op"] = op, ["rid"] = ++_rid };
            foreach (var (name, kind, _) in members)
                request[name] = kind switch { 't' => TextOf(name), 'f' => true, _ => 1 };
            // Required members are always candidates, while each optional one gets in about half
            // the time, which leaves more of the draws to the required ones.
            var spoilable = members.Where(member => !member.Optional || random.Next(2) == 0).ToArray();
            var choice = random.Next(spoilable.Length + 3);
            if (choice < spoilable.Length)
                return (op, Spoiled(request, spoilable[choice]), spoilable[choice].Name);
            // A cut keeps between one character and all but the last two, so the outer brace is
            // never closed and the result cannot parse. Wrapping in brackets gives valid JSON that
            // is an array. The two errors, "not JSON" and "not a JSON object", share the expected
            // word.
            return (choice - spoilable.Length) switch
            {
                0 => (op, SpoiledEnvelope(request, "rid"), "rid"),
                1 => (op, SpoiledEnvelope(request, "op"), "op"),
                _ => (op, random.Next(2) == 0 ? request.ToJsonString()[..random.Next(1, request.ToJsonString().Length - 1)] : $"[{request.ToJsonString()}]", "JSON"),
            };
        }

        private string Spoiled(JsonObject request, (string Name, char Kind, bool Optional) member)
        {
            // Arrays and objects are wrong for every kind; the lines below add values that are
            // wrong for this one. A number, for example, can also get true, "1", 1.5 and, if
            // required, null.
            var wrong = new List<JsonNode?> { new JsonArray(), new JsonObject() };
            if (member.Kind != 'f')
                wrong.Add(JsonValue.Create(true));
            if (member.Kind != 'n')
                wrong.Add(JsonValue.Create(3));
            if (member.Kind != 't')
                wrong.Add(JsonValue.Create("1"));
            // A number, but no integer, so a check of the JSON kind alone would let it pass.
            if (member.Kind == 'n')
                wrong.Add(JsonValue.Create(1.5));
            if (!member.Optional)
            {
                // Null and absence are mistakes only for a required member. An optional one may be
                // left out, so spoiling it this way could yield a request that succeeds and break
                // the rule that each frame is refused.
                wrong.Add(null);
                if (random.Next(4) == 0)
                {
                    request.Remove(member.Name);
                    return request.ToJsonString();
                }
            }
            // About half the spoiled texts keep the right JSON kind and are wrong only in their
            // characters.
            if (member.Kind == 't' && random.Next(2) == 0)
                return WithLoneSurrogate(request, member.Name);
            // A JsonNode can have only one parent, which is why the candidates are built anew for
            // each call and not kept in a shared table.
            request[member.Name] = wrong[random.Next(wrong.Count)];
            return request.ToJsonString();
        }

        // The identity a login must name, so that a spoiled member is what the login trips over first.
        private static string TextOf(string member) => member switch
        {
            "issuer" => VoicePeer.Issuer,
            "domain" => VoicePeer.Domain,
            "channel" => Channel,
            _ => "value",
        };

        private string SpoiledEnvelope(JsonObject request, string name)
        {
            // Only op is a text, so only it can hold a surrogate; rid always gets a value from the
            // list.
            if (name == "op" && random.Next(2) == 0)
                return WithLoneSurrogate(request, name);
            // 1e12 is a whole number but lies beyond the int maximum of 2147483647, so it tests
            // the range and not the type.
            JsonNode?[] wrong = name == "rid"
                ? [JsonValue.Create("1"), JsonValue.Create(1.5), JsonValue.Create(1e12), null, new JsonArray()]
                : [JsonValue.Create(1), null, new JsonObject(), JsonValue.Create(false)];
            request[name] = wrong[random.Next(wrong.Length)];
            return request.ToJsonString();
        }

        // The marker is written as a JSON escape of a surrogate with no partner, which no serializer writes itself.
        private string WithLoneSurrogate(JsonObject request, string name)
        {
            var surrogate = random.Next(2) == 0 ? LoneHigh : LoneLow;
            request[name] = "a-MARK-b";
            return request.ToJsonString().Replace("-MARK-", surrogate, StringComparison.Ordinal);
        }
    }
}
