using Engine;
using graphQLClient;

namespace Client.Platform.Social;

/// <summary>Other players' pictures come only through the GraphQL client's icon cache and its download caps.</summary>
internal static class IconPicture
{
    /// <summary>
    /// Shows the cached picture for <paramref name="url"/>, or downloads it and shows it when it arrives. The download
    /// runs on the GraphQL client's component, since an entry in a collapsed list is inactive; the one returned is
    /// what to stop when the picture's owner goes.
    /// </summary>
    public static Routine? Show(Image image, string url, Routine? running)
    {
        running?.Stop();
        if (GraphQuery.s_IconMap.TryGetValue(url, out var cached))
        {
            image.sprite = cached;
            return null;
        }
        var host = GraphQuery.s_instance ?? throw new InvalidOperationException("No GraphQuery component exists to download icons on.");
        return host.StartRoutine(GraphQuery.OnDownloadIconImage(url, () =>
        {
            if (GraphQuery.s_IconMap.TryGetValue(url, out var sprite))
                image.sprite = sprite;
        }));
    }
}
