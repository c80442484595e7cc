namespace Voice;

/// <summary>Where an archive query stands: running from its start until the service's answer.</summary>
public sealed class ArchiveQueryResult
{
    internal static readonly ArchiveQueryResult None = new(false, 0, null);

    internal ArchiveQueryResult(bool running, uint totalCount, string? queryId)
    {
        Running = running;
        TotalCount = totalCount;
        QueryId = queryId;
    }

    public bool Running { get; }

    public uint TotalCount { get; }

    public string? QueryId { get; }
}
