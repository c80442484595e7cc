namespace Voice;

/// <summary>What of an archive query's filters the service takes: a search text and a count, at most 50.</summary>
internal static class ArchiveFilters
{
    public static void RefuseUnsupported(DateTime? timeStart, DateTime? timeEnd, AccountId? userWithId, ChannelId? channel,
        string? afterId, string? beforeId, int firstMessageIndex)
    {
        if (timeStart is not null || timeEnd is not null || userWithId is not null || channel is not null
            || afterId is not null || beforeId is not null || firstMessageIndex > 0)
            throw new NotSupportedException("The voice service's archives are searched by text only: no time range, user, channel, message ids or start index.");
    }

    public static string? Search(string? searchText) => string.IsNullOrEmpty(searchText) ? null : searchText;

    public static int Max(uint max) => (int)Math.Min(max, ArchiveRequest.MaxKept);
}
