using DevPlatform.Data;

namespace DevPlatform;

/// <summary>
/// The hub page's list of the player's friends with their outfits (GET /pages/friends.json with the bearer token
/// of a signed-in user: [{"userID","nickname","avatarJSON"}], avatarJSON being the friend's stored outfit list or
/// empty), so the page can show a friend's avatar. Only friends: a stranger's outfit is not the page's to show.
/// </summary>
public static class FriendPageRoutes
{
    public const string FriendsPath = PageRoutes.Prefix + "/friends.json";

    public static void Map(WebApplication app, PlatformDatabase database) =>
        app.MapGet(FriendsPath, (HttpRequest request) => BearerToken.UserOf(database, request) is { } userId
            ? Results.Json(database.FriendAvatars(userId))
            : Results.StatusCode(StatusCodes.Status401Unauthorized));
}
