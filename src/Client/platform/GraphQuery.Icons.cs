using System.Collections;
using System.Numerics;
using Client.Platform;
using Engine;

namespace graphQLClient;

public sealed partial class GraphQuery
{
    /// <summary>The most bytes an icon may have.</summary>
    public const long MaxIconBytes = 1L << 20;

    /// <summary>The longest edge an icon may have, in pixels.</summary>
    public const int MaxIconEdge = 512;

    public const int IconCacheCapacity = 256;

    /// <summary>Icons downloaded so far, by URL; callers look here first and download only what is absent.</summary>
    public static readonly IconCache s_IconMap = new(IconCacheCapacity);

    /// <summary>
    /// Downloads an icon into <see cref="s_IconMap"/> and then calls <paramref name="action"/>. A failure stores
    /// nothing and calls nothing, so the next display of the URL tries again. Only http(s) addresses are fetched,
    /// and a picture over <see cref="MaxIconBytes"/> or <see cref="MaxIconEdge"/> is refused before it is decoded.
    /// </summary>
    public static IEnumerator OnDownloadIconImage(string url, Action? action)
    {
        if (!PlatformEndpoint.IsWebAddress(url))
        {
            Log.Warning("An icon address that is not http(s) was not fetched.");
            yield break;
        }
        var request = WebRequest.Get(url);
        request.maxResponseBytes = MaxIconBytes;
        request.Send();
        yield return new WaitUntil(() => request.isDone);
        if (request.result != WebRequestResult.Success || IconSprite(request.downloadedBytes, url) is not { } sprite)
            yield break;
        s_IconMap.Set(url, sprite);
        action?.Invoke();
    }

    private static Sprite? IconSprite(byte[] bytes, string url)
    {
        try
        {
            var (width, height) = ImageCodec.DeclaredSize(bytes);
            if (width > MaxIconEdge || height > MaxIconEdge)
            {
                Log.Warning($"The icon at {url} of {width}×{height} pixels is over {MaxIconEdge} on an edge; it is not shown.");
                return null;
            }
        }
        catch (Exception exception) when (exception is FormatException or InvalidDataException)
        {
            Log.Warning($"The icon at {url} is no picture: {exception.Message}");
            return null;
        }
        var texture = new Texture2D(1, 1) { name = url };
        if (!texture.LoadImage(bytes))
            return null;
        return Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), Vector2.Zero);
    }
}
