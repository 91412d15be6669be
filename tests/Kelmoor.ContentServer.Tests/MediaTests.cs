/*
 * Checks how the shared server hands out files over HTTP: size and type, partial content, refusal
 * of paths that are missing or lead outside, and the web trail page. The expected bytes and
 * lengths come from the files that ServerFixture writes before the server starts.
 */
using System.Net;
using System.Net.Http.Headers;

namespace Kelmoor.ContentServer.Tests;

[Collection("server")]
public sealed class MediaTests(ServerFixture server)
{
    /// <summary>
    /// The lengths are those of the fixture's files: the whole picture, then its first 1200 and 800
    /// bytes.
    /// </summary>
    [Theory]
    [InlineData("/media/images/sculpture-heron.jpg", "image/jpeg", 3000)]
    [InlineData("/media/audio/en/heron-en.mp3", "audio/mpeg", 1200)]
    [InlineData("/media/guide/guide-heron.webm", "video/webm", 800)]
    public async Task A_head_request_tells_the_size_and_type_of_a_media_file(string path, string type, long length)
    {
        using var request = new HttpRequestMessage(HttpMethod.Head, server.Host.Origin + path);
        using var response = await server.Client.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(length, response.Content.Headers.ContentLength);
        Assert.Equal(type, response.Content.Headers.ContentType?.MediaType);
    }

    [Fact]
    public async Task A_range_request_gets_only_that_part()
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, server.Host.Origin + "/media/images/sculpture-heron.jpg");
        // An HTTP range includes both ends, so 100 to 149 is 50 bytes. The C# range below leaves
        // out its end, hence 150.
        request.Headers.Range = new RangeHeaderValue(100, 149);
        using var response = await server.Client.SendAsync(request);
        Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
        Assert.Equal(ServerFixture.Picture[100..150], await response.Content.ReadAsByteArrayAsync());
    }

    [Theory]
    [InlineData("/media/images/not-there.jpg")]
    [InlineData("/media/../content/common/pois.json")]
    [InlineData("/media/%2e%2e/content/common/pois.json")]
    [InlineData("/elsewhere.txt")]
    public async Task Missing_or_outside_files_are_not_found(string path)
    {
        using var response = await server.Client.GetAsync(server.Host.Origin + path);
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Fact]
    public async Task The_web_trail_page_is_served()
    {
        // The fixture writes neither this page nor the panorama, so only the reference to the
        // picture is checked.
        var page = await server.Client.GetStringAsync(server.Host.Origin + "/web/kelmoor-360.html");
        Assert.Contains("/media/images/pano-kell-bridge.jpg", page);
    }
}
