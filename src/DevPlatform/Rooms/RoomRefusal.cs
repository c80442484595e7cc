namespace DevPlatform.Rooms;

/// <summary>A peer's frame the service does not take: the peer is told why and its connection ends.</summary>
internal sealed class RoomRefusal(string reason) : Exception(reason);
