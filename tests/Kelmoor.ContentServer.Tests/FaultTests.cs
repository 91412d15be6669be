/*
 * Arms faults on a content server shared through a fixture, then checks over real HTTP that they
 * hit the chosen requests and nothing else. Tests arm a fault either in process through the host's
 * fault list or over the admin endpoint, and an armed fault is used up by the requests that match
 * it. AssertFaultyAsync sends one request and checks the symptom of the given kind; the tests then
 * ask again to see the normal answer return. The fault list and the request log belong to the
 * shared server, so they are emptied after each test.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json.Nodes;

namespace Kelmoor.ContentServer.Tests;

/// <summary>
/// Tests of one collection do not run side by side, which the exact request counts and the
/// empty-list checks below depend on.
/// </summary>
[Collection("server")]
public sealed class FaultTests(ServerFixture server) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case and disposes it even when the case fails, so a
    /// fault left unspent cannot spoil the next case.
    /// </summary>
    public void Dispose()
    {
        server.Host.Faults.Clear();
        server.Host.RequestLog.Clear();
    }

    /// <summary>
    /// Takes the kinds from the enum itself: a new kind becomes a test case at once and fails in
    /// AssertFaultyAsync until it has a branch there.
    /// </summary>
    public static TheoryData<FaultKind> Kinds() => new(Enum.GetValues<FaultKind>());

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task A_fault_answers_exactly_the_next_N_requests_of_its_path(FaultKind kind)
    {
        // A delay must outlast the client's one-second timeout below, hence 4000 ms against 1000;
        // the other kinds pass 600 ms.
        server.Host.Faults.Add("menu.php", kind, count: 2, delayMs: kind == FaultKind.Delay ? 4000 : 600);
        // Another endpoint is not touched while the fault is armed.
        Assert.Equal("success", (await server.GetEnvelopeAsync("trails.php?lang_id=1"))["status"]!.GetValue<string>());

        // The short timeout is what turns the Delay fault into an exception. Without it the client
        // would wait four seconds and get an answer.
        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(1) };
        for (var i = 0; i < 2; i++)
            await AssertFaultyAsync(client, kind, server.Host.BaseURL + "menu.php?lang_id=1");

        // The third request comes after both counts are spent, so it must get the ordinary
        // envelope.
        var normal = await server.GetEnvelopeAsync("menu.php?lang_id=1");
        Assert.Equal("success", normal["status"]!.GetValue<string>());
        // Two faulty requests and one normal one. Faulted requests are logged too, even those the
        // client gave up on, and a silent retry would push the count above 3.
        Assert.Equal(3, server.Host.RequestLog.Count("menu.php"));
        // The log keeps the order of arrival and names the fault each request met, with null for
        // the normal one. The filter drops the trails.php request made at the start.
        Assert.Equal([kind, kind, null], server.Host.RequestLog.Entries
            .Where(e => e.PathAndQuery.StartsWith("/webservices/menu.php")).Select(e => e.Fault));
        // A fault whose count has run out leaves the armed list rather than staying there with
        // zero left.
        Assert.Empty(server.Host.Faults.Armed);
    }

    [Fact]
    public async Task A_fault_on_one_master_api_leaves_the_others_alone()
    {
        // The armed path includes part of the query, because these endpoints share master.php and
        // differ only in their api value.
        server.Host.Faults.Add("master.php?api=about_us", FaultKind.FailedEnvelope, count: 1);
        // These two requests come first, while the single count is unspent: if the match looked at
        // master.php alone, the first would take the fault and fail.
        Assert.Equal("success", (await server.GetEnvelopeAsync("master.php?api=about_app&lang_id=1"))["status"]!.GetValue<string>());
        Assert.Equal("success", (await server.GetEnvelopeAsync("master.php?api=share_text&"))["status"]!.GetValue<string>());
        Assert.Equal("failed", (await server.GetEnvelopeAsync("master.php?api=about_us&lang_id=1"))["status"]!.GetValue<string>());
        Assert.Equal("success", (await server.GetEnvelopeAsync("master.php?api=about_us&lang_id=1"))["status"]!.GetValue<string>());
    }

    [Theory]
    [InlineData(FaultKind.NotFound)]
    [InlineData(FaultKind.Truncated)]
    [InlineData(FaultKind.Slow)]
    [InlineData(FaultKind.Drop)]
    public async Task Media_faults_apply_to_the_chosen_file_only(FaultKind kind)
    {
        var picture = server.Host.Origin + "/media/images/sculpture-heron.jpg";
        // The armed path stops before the file extension, yet the request for the .jpg must still
        // meet the fault.
        server.Host.Faults.Add("/media/images/sculpture-heron", kind, count: 1, delayMs: 600);
        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };

        // Fetched while the picture's fault is armed, so a fault that covered all media would show
        // here.
        using (var audio = await client.GetAsync(server.Host.Origin + "/media/audio/en/heron-en.mp3"))
            Assert.Equal(HttpStatusCode.OK, audio.StatusCode);
        await AssertFaultyAsync(client, kind, picture);
        // With the one count spent, the same address must give the whole picture, byte for byte.
        Assert.Equal(ServerFixture.Picture, await client.GetByteArrayAsync(picture));
    }

    [Fact]
    public async Task Without_this_runs_token_the_admin_endpoint_arms_nothing_whatever_the_page_sends()
    {
        using var client = new HttpClient();
        var admin = server.Host.Origin + "/admin/";
        // What a page of another site can send without asking first: a plain-text POST, with or without a wrong token.
        foreach (var token in new[] { null, "", "0123456789abcdef0123456789abcdef" })
        {
            // The body would be a valid order to arm five faults, so only the missing or wrong
            // token can be the reason for the refusal.
            using var request = new HttpRequestMessage(HttpMethod.Post, admin + "faults")
            {
                Content = new StringContent("{\"path\": \"menu.php\", \"kind\": \"Drop\", \"count\": 5}", System.Text.Encoding.UTF8, "text/plain"),
            };
            request.Headers.Add("Origin", "https://evil.example");
            // Null sends no header at all, the empty string sends a blank one, and the last token
            // has the right shape, 32 hex digits, but the wrong value.
            if (token != null) request.Headers.Add(ContentServerHost.AdminTokenHeader, token);
            using var refused = await client.SendAsync(request);
            Assert.Equal(HttpStatusCode.Forbidden, refused.StatusCode);
        }
        // Reading needs the token as well as writing.
        using (var listing = await client.GetAsync(admin + "requests"))
            Assert.Equal(HttpStatusCode.Forbidden, listing.StatusCode);
        Assert.Empty(server.Host.Faults.Armed);
        Assert.Matches("^[0-9a-f]{32}$", server.Host.AdminToken);
        // A second host started beside the first must draw a token of its own, so one run's token
        // does not open another's endpoint.
        await using var other = await ContentServerHost.StartAsync(new ContentServerOptions());
        Assert.NotEqual(server.Host.AdminToken, other.AdminToken);
    }

    [Fact]
    public async Task Faults_can_be_armed_and_read_over_the_admin_endpoint()
    {
        using var client = new HttpClient();
        // As a default header the token goes out with each request of this client, including those
        // to the ordinary endpoints.
        client.DefaultRequestHeaders.Add(ContentServerHost.AdminTokenHeader, server.Host.AdminToken);
        var admin = server.Host.Origin + "/admin/";
        // The kind is written in lower case here: names are matched without regard to case.
        using (var armed = await client.PostAsJsonAsync(admin + "faults", new { path = "trails.php", kind = "htmlerror", count = 1 }))
            Assert.Equal(HttpStatusCode.OK, armed.StatusCode);
        // An unknown kind is refused, and the answer names valid kinds to help whoever typed it.
        using (var wrong = await client.PostAsJsonAsync(admin + "faults", new { path = "trails.php", kind = "explode" }))
        {
            Assert.Equal(HttpStatusCode.BadRequest, wrong.StatusCode);
            Assert.Contains("FailedEnvelope", await wrong.Content.ReadAsStringAsync());
        }
        using (var notJson = await client.PostAsync(admin + "faults", new StringContent("{path")))
            Assert.Equal(HttpStatusCode.BadRequest, notJson.StatusCode);

        // One entry only, so the two refused posts armed nothing. The short name trails.php has
        // been expanded to its full path.
        var listed = JsonNode.Parse(await client.GetStringAsync(admin + "faults"))!.AsArray();
        Assert.Equal("/webservices/trails.php", Assert.Single(listed)!["path"]!.GetValue<string>());

        using (var first = await client.GetAsync(server.Host.BaseURL + "trails.php?lang_id=2"))
            Assert.Equal(HttpStatusCode.InternalServerError, first.StatusCode);
        using (var second = await client.GetAsync(server.Host.BaseURL + "trails.php?lang_id=2"))
            Assert.Equal(HttpStatusCode.OK, second.StatusCode);

        // The faulted and the normal request both count, under the full path; the log read in
        // process must agree.
        var counts = JsonNode.Parse(await client.GetStringAsync(admin + "requests"))!;
        Assert.Equal(2, counts["/webservices/trails.php"]!.GetValue<int>());
        Assert.Equal(2, server.Host.RequestLog.Count("trails.php"));
        using (await client.DeleteAsync(admin + "requests"))
            Assert.Equal(0, server.Host.RequestLog.Count("trails.php"));
    }

    /// <summary>
    /// Each branch sends a single request, so one call uses up one count of the armed fault. For
    /// Delay the caller's client must have a timeout shorter than the armed delay.
    /// </summary>
    private static async Task AssertFaultyAsync(HttpClient client, FaultKind kind, string url)
    {
        switch (kind)
        {
            case FaultKind.HtmlError:
            {
                using var response = await client.GetAsync(url);
                Assert.Equal(HttpStatusCode.InternalServerError, response.StatusCode);
                Assert.Equal("text/html", response.Content.Headers.ContentType?.MediaType);
                Assert.StartsWith("<!DOCTYPE html>", await response.Content.ReadAsStringAsync());
                break;
            }
            case FaultKind.EmptyBody:
            {
                using var response = await client.GetAsync(url);
                Assert.Equal(HttpStatusCode.OK, response.StatusCode);
                Assert.Equal("", await response.Content.ReadAsStringAsync());
                break;
            }
            case FaultKind.FailedEnvelope:
            {
                // GetStringAsync throws on an error status, so this also shows that the failure is
                // told in the envelope and not by the HTTP code.
                var envelope = JsonNode.Parse(await client.GetStringAsync(url))!;
                Assert.Equal("failed", envelope["status"]!.GetValue<string>());
                Assert.Equal("Maintenance", envelope["message"]!.GetValue<string>());
                break;
            }
            case FaultKind.NotFound:
            {
                using var response = await client.GetAsync(url);
                Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
                break;
            }
            case FaultKind.Delay:
                // The client gives up before the server answers.
                await Assert.ThrowsAsync<TaskCanceledException>(() => client.GetAsync(url));
                break;
            case FaultKind.Drop:
                await Assert.ThrowsAsync<HttpRequestException>(() => client.GetAsync(url));
                break;
            case FaultKind.Truncated:
            {
                // GetAsync reads the whole body by default, so the broken transfer may surface
                // there or in the later read. Both calls are recorded together and either
                // exception type counts; no exception leaves null, which fails the check.
                var error = await Record.ExceptionAsync(async () =>
                {
                    using var response = await client.GetAsync(url);
                    await response.Content.ReadAsByteArrayAsync();
                });
                Assert.True(error is HttpRequestException or IOException, $"no transfer error: {error}");
                break;
            }
            case FaultKind.Slow:
            {
                // Its own client with the default timeout, since the caller's may be as short as
                // one second.
                using var normalClient = new HttpClient();
                // Returns once the headers are in. Otherwise the body would be buffered first and
                // the loop could not see it arrive in pieces.
                using var response = await normalClient.GetAsync(url, HttpCompletionOption.ResponseHeadersRead);
                await using var body = await response.Content.ReadAsStreamAsync();
                var received = new MemoryStream();
                var buffer = new byte[64 * 1024];
                var reads = 0;
                int read;
                while ((read = await body.ReadAsync(buffer)) > 0)
                {
                    reads++;
                    received.Write(buffer, 0, read);
                }
                // A read returns what has arrived so far, up to 64 KB, so at least four reads show
                // a body that was spread out.
                Assert.True(reads > 3, $"the body came in {reads} pieces");
                // Slow but complete: the bytes received must add up to the announced length.
                Assert.Equal(response.Content.Headers.ContentLength, received.Length);
                break;
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }
}
