namespace DevPlatform.Tests.Voice;

/// <summary>The peers of one test, each logged in and, when given a channel, joined to it; ended together.</summary>
public sealed class PeerGroup : IAsyncDisposable
{
    private readonly List<VoicePeer> _peers = [];

    public IReadOnlyList<VoicePeer> Peers => _peers;

    public async Task<VoicePeer> LogIn(PlatformServer server, string userId, string? channel = null)
    {
        var peer = await VoicePeer.LogIn(server, userId);
        _peers.Add(peer);
        if (channel is not null)
            await peer.JoinSigned(server, channel);
        return peer;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var peer in _peers)
            await peer.DisposeAsync();
    }
}
