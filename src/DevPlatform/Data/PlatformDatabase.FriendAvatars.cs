namespace DevPlatform.Data;

public sealed record FriendAvatar(string userID, string nickname, string avatarJSON);

public sealed partial class PlatformDatabase
{
    /// <summary>The user's friends in id order, each with the outfit list they stored, or an empty text for none.</summary>
    public List<FriendAvatar> FriendAvatars(string userId) =>
        Related(userId, "FRIEND", null, 0, int.MaxValue, static _ => "")
            .Select(friend => new FriendAvatar(friend.userID, friend.nickname, SuitList(friend.userID) ?? ""))
            .ToList();
}
