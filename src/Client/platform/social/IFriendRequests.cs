/*
 * Puts an interface in front of GraphQuery's static request methods, so a caller can be handed a
 * different implementation. GraphFriendRequests forwards each call with its arguments unchanged
 * and keeps no state; results come back only through the handler, never as a return value.
 */
using graphQLClient;

namespace Client.Platform.Social;

/// <summary>The platform requests of the friends panels; the answer reaches the handler as (status, text).</summary>
public interface IFriendRequests
{
    /// <summary>
    /// Handlers need to check the status before reading the text as an answer, as
    /// FriendListUIPanel.OnUserInfo does by returning unless it is Complete.
    /// </summary>
    void QueryUserInfo(string me, GraphQuery.MessageArriveDeletegate handler);
    void QueryFriendsCount(string me, GraphQuery.FriendshipState tab, GraphQuery.MessageArriveDeletegate handler);
    /// <summary>
    /// Online and offline entries are separate requests, so one page of a tab produces two answers.
    /// A skip of 20 with a limit of 10 asks for the third page.
    /// </summary>
    void QueryOnlineFriends(string me, GraphQuery.FriendshipState tab, int skip, int limit, GraphQuery.MessageArriveDeletegate handler);
    void QueryOfflineFriends(string me, GraphQuery.FriendshipState tab, int skip, int limit, GraphQuery.MessageArriveDeletegate handler);
    void QuerySearchUserList(string keyword, int skip, int limit, GraphQuery.MessageArriveDeletegate handler);
    /// <summary>
    /// Takes only the other user's id; unlike the list queries, it has no parameter for the acting
    /// player.
    /// </summary>
    void FollowUserQuery(string userId, GraphQuery.MessageArriveDeletegate handler);
    void UnFollowUserQuery(string userId, GraphQuery.MessageArriveDeletegate handler);
}

/// <summary>The requests as the GraphQL client sends them.</summary>
public sealed class GraphFriendRequests : IFriendRequests
{
    /// <summary>
    /// One instance can serve several panels because the class has no instance fields.
    /// </summary>
    public static readonly GraphFriendRequests Shared = new();

    public void QueryUserInfo(string me, GraphQuery.MessageArriveDeletegate handler) => GraphQuery.QueryUserInfo(me, handler);

    public void QueryFriendsCount(string me, GraphQuery.FriendshipState tab, GraphQuery.MessageArriveDeletegate handler) =>
        GraphQuery.QueryFriendsCount(me, tab, handler);

    public void QueryOnlineFriends(string me, GraphQuery.FriendshipState tab, int skip, int limit, GraphQuery.MessageArriveDeletegate handler) =>
        GraphQuery.QueryOnlineFriends(me, tab, skip, limit, handler);

    public void QueryOfflineFriends(string me, GraphQuery.FriendshipState tab, int skip, int limit, GraphQuery.MessageArriveDeletegate handler) =>
        GraphQuery.QueryOfflineFriends(me, tab, skip, limit, handler);

    public void QuerySearchUserList(string keyword, int skip, int limit, GraphQuery.MessageArriveDeletegate handler) =>
        GraphQuery.QuerySearchUserList(keyword, skip, limit, handler);

    public void FollowUserQuery(string userId, GraphQuery.MessageArriveDeletegate handler) => GraphQuery.FollowUserQuery(userId, handler);

    public void UnFollowUserQuery(string userId, GraphQuery.MessageArriveDeletegate handler) => GraphQuery.UnFollowUserQuery(userId, handler);
}
