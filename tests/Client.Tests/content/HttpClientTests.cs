/*
 * Checks the request that getWebRequest builds from an address and a start position, without
 * sending it. Failures do not reach the caller as exceptions: they are logged, and the result is
 * either null or a request lacking its range, depending on how far the building got.
 */
using Engine;
using HttpClient = Client.Content.HttpClient;

namespace Client.Tests.Content;

/// <summary>The content downloads' GET with a range from a start position to the end, and what it logs when it cannot be made.</summary>
public sealed class HttpClientTests
{
    [Theory]
    [InlineData(0L, "bytes=0-")]
    [InlineData(1024L, "bytes=1024-")]
    [InlineData(5_000_000_000L, "bytes=5000000000-")] // past 4 GiB: the start is not cut to 32 bits
    public void The_request_is_a_get_asking_for_the_bytes_from_the_start_to_the_end(long start, string range)
    {
        using var request = HttpClient.getWebRequest("http://127.0.0.1:8080/content/a.bin", start);

        Assert.NotNull(request);
        Assert.Equal(HttpMethod.Get, request.Method);
        Assert.Equal(new Uri("http://127.0.0.1:8080/content/a.bin"), request.RequestUri);
        Assert.Equal(range, request.Headers.Range?.ToString());
    }

    [Fact]
    public void An_address_no_request_can_be_made_for_is_logged_with_its_stack_and_answers_nothing()
    {
        using var log = LogRecorder.Start();

        // The bracket of the IPv6 host is never closed, so the address cannot be parsed and there
        // is no request to return.
        Assert.Null(HttpClient.getWebRequest("http://[::1/a.bin", 0));

        var (level, message) = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, level);
        Assert.StartsWith("FileDownload Exception : ", message);
        Assert.Contains("   at ", message);
    }

    [Fact]
    public void A_start_before_the_file_is_logged_and_the_request_answered_without_its_range()
    {
        using var log = LogRecorder.Start();

        // A range header cannot start below zero. The request already exists when that fails, so
        // it is still returned, and sending it would ask for the whole file.
        using var request = HttpClient.getWebRequest("http://127.0.0.1/a.bin", -1);

        Assert.NotNull(request);
        Assert.Null(request.Headers.Range);
        Assert.StartsWith("FileDownload Exception : ", Assert.Single(log.Entries).Message);
    }
}
