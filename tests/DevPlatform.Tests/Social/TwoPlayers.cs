namespace DevPlatform.Tests.Social;

/// <summary>A fresh platform with test controls, alice and bob signed in on it as peers, each with a token of their own.</summary>
public abstract class TwoPlayers : IAsyncLifetime
{
    private protected RunningPlatform Platform { get; } = new();

    private protected Peer Alice { get; private set; } = null!;

    private protected Peer Bob { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        await Platform.InitializeAsync();
        Alice = await Peer.SignIn(Platform, "alice");
        Bob = await Peer.SignIn(Platform, "bob");
    }

    public Task DisposeAsync() => Platform.DisposeAsync();
}
