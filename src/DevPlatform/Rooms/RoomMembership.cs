namespace DevPlatform.Rooms;

/// <summary>A peer seated in a room: who it is there and the token its seat was opened with.</summary>
internal sealed record RoomMembership(string RoomId, uint MemberId, string UserId, string Token);
