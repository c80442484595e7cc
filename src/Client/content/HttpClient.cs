using System.Net.Http.Headers;
using Engine;

namespace Client.Content;

/// <summary>The content downloads' HTTP requests.</summary>
public static class HttpClient
{
    /// <summary>
    /// A GET of <paramref name="url"/> asking for its bytes from <paramref name="startPos"/> to the end. A request
    /// that cannot be made is logged and answered with what was made: nothing when the address is no address, the
    /// request without its range when the start is refused.
    /// </summary>
    public static HttpRequestMessage? getWebRequest(string url, long startPos)
    {
        HttpRequestMessage? request = null;
        try
        {
            request = new HttpRequestMessage(HttpMethod.Get, url);
            request.Headers.Range = new RangeHeaderValue(startPos, null);
        }
        catch (Exception exception) when (exception is UriFormatException or ArgumentException)
        {
            Log.Error("FileDownload Exception : " + exception);
        }
        return request;
    }
}
