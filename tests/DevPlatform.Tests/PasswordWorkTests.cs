using DevPlatform.Data;

namespace DevPlatform.Tests;

[CollectionDefinition(nameof(PasswordWorkTests), DisableParallelization = true)]
public sealed class PasswordWorkCollection;

/// <summary>
/// Every sign-in derives one password hash, so an unknown account answers after the same work as a known one.
/// Alone in its collection, since the count is the process's.
/// </summary>
[Collection(nameof(PasswordWorkTests))]
public sealed class PasswordWorkTests : IAsyncLifetime
{
    private readonly RunningPlatform _platform = new();

    public Task InitializeAsync() => _platform.InitializeAsync();

    public Task DisposeAsync() => _platform.DisposeAsync();

    [Theory]
    [InlineData("alice", "wrong")]
    [InlineData("no-such-account", "wrong")]
    [InlineData("", "")]
    public async Task A_failed_sign_in_derives_one_hash_whether_the_account_exists_or_not(string account, string password)
    {
        var before = PasswordHash.Derivations;

        Assert.Null(await _platform.SignIn(account, password));

        Assert.Equal(1, PasswordHash.Derivations - before);
    }
}
