namespace DevPlatform;

/// <summary>
/// Leaves the process's signals alone: the platform runs inside the app and inside tests, whose own shut-down
/// decides when it stops, so it must not hold a terminate signal back while it waits to be stopped.
/// </summary>
internal sealed class PassiveLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
