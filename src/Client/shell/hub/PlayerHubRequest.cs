using System.Collections;
using Client.Core;
using Client.Platform;
using graphQLClient;
using Engine;

namespace Client.Shell.Hub;

/// <summary>
/// Asks the platform for a seat in a game room (joinGameV2) and tells it that the player left a game (leaveGameV1).
/// A join sends at most <see cref="TRY_MAX_TIME"/> times, 1 s after each answer without the seat, and ends with
/// exactly one <see cref="onJoinGame"/> call. A newer join replaces a running one: the older one's answers are
/// never read, so a late answer cannot end the newer join with the wrong room.
/// </summary>
public sealed class PlayerHubRequest : Behaviour
{
    /// <summary>An event with the game and room of a team game.</summary>
    public sealed class PlayGameRequestEvent : HostEvent<PlayGameInfo>;

    /// <summary>An event telling whether a leave succeeded.</summary>
    public sealed class LeaveGameReuslt : HostEvent<bool>;

    public const int TRY_MAX_TIME = 3;
    public const float RetrySeconds = 1f;

    /// <summary>The input of the last join request.</summary>
    public JoinGameV1Input? currentJoinInput;

    /// <summary>Receives the final join answer: the one with the seat, else the last one that parsed, or none.</summary>
    public Action<JoinGameV2Data?>? onJoinGame;

    /// <summary>Told when a join request starts.</summary>
    public Action? onStartJoinGame;

    /// <summary>The last join answer that parsed; cleared when a join request starts.</summary>
    public JoinGameV2Data? joinGameV2Data;

    /// <summary>An answer (or a transport error) has arrived for the current send.</summary>
    public bool joinRequestEnd;

    /// <summary>Told whether the leave succeeded; none when the caller did not ask.</summary>
    public LeaveGameReuslt? leaveGameResult;

    private Routine? _joining;

    public void RequestJoinGame(JoinGameV1Input input)
    {
        ArgumentNullException.ThrowIfNull(input);
        currentJoinInput = input;
        joinGameV2Data = null;
        var data = GraphQuery.CreateJoinGameMutation(input);
        GraphQuery.RegisterMessage(GraphQuery.MessageType.eJoinGame, data, new GraphQuery.MessageArriveHandler { m_handler = OnJoinGameCallback });
        onStartJoinGame?.Invoke();
        StopRoutine(_joining);
        _joining = StartRoutine(SendJoinGame(data));
    }

    public void RequestLeaveGame(LeaveGameReuslt? callback)
    {
        leaveGameResult = callback;
        GraphQuery.RegisterMessage(GraphQuery.MessageType.eLeaveGame, GraphQuery.CreateLeaveGameQuery(),
            new GraphQuery.MessageArriveHandler { m_handler = OnLeaveGameCallback });
        GraphQuery.BeginRequest(GraphQuery.MessageType.eLeaveGame);
    }

    // Each send's answer is awaited on this routine, so stopping it for a newer join drops the answers still on their way.
    private IEnumerator SendJoinGame(GraphQuery.QueryData data)
    {
        for (var tries = 1; ; tries++)
        {
            joinRequestEnd = false;
            yield return GraphQuery.WaitForMessageArrive(GraphQuery.PostRequestMessage(data), GraphQuery.MessageType.eJoinGame);
            if (joinGameV2Data?.data?.joinGameV2 is not null || tries == TRY_MAX_TIME)
                break;
            yield return new WaitSeconds(RetrySeconds);
        }
        _joining = null;
        onJoinGame?.Invoke(joinGameV2Data);
    }

    private void OnJoinGameCallback(GraphQuery.Status status, string content)
    {
        Log.Info(nameof(PlayerHubRequest) + " onJoinGameCallback: content=" + LogRedaction.Redact(content));
        if (status == GraphQuery.Status.Complete && HubAnswers.TryRead<JoinGameV2Data>(content) is { } answer)
            joinGameV2Data = answer;
        joinRequestEnd = true;
    }

    private void OnLeaveGameCallback(GraphQuery.Status status, string content)
    {
        Log.Info("leave game:" + content);
        leaveGameResult?.Invoke(HubAnswers.LeaveSucceeded(content));
    }
}
