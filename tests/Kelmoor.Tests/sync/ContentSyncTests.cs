/*
 * Runs ContentSync.RunAsync against a real content server and checks both the returned report and
 * the server's request log. xUnit makes a new instance for each test, so every test has its own
 * server, faults, log and data folder. Request builds the common settings, which a test adapts
 * with a "with" expression; faults must be added before the run they are meant to disturb.
 */
using Kelmoor.ContentServer;

namespace Kelmoor.Tests.Sync;

/// <summary>The app's sync service on its own: what it loads comes back as a report, with nothing printed.</summary>
public sealed class ContentSyncTests : IAsyncLifetime
{
    private ContentServerHost _server = null!;
    private readonly string _dataDir = Directory.CreateTempSubdirectory("kelmoor-sync-").FullName;

    public async Task InitializeAsync() => _server = await ContentServerHost.StartAsync(new ContentServerOptions { EnableAdmin = false });

    /// <summary>
    /// The resets are static calls, so what they clear would outlive this instance; coming first,
    /// they happen even if stopping the server or deleting the folder throws.
    /// </summary>
    public async Task DisposeAsync()
    {
        Services.ResetTimeOuts();
        GameData.ResetBaseURL();
        await _server.DisposeAsync();
        Directory.Delete(_dataDir, true);
    }

    /// <summary>
    /// The language is a zero-based index into the server's list, not its id: 2 is German, whose id
    /// is "3".
    /// </summary>
    private ContentSyncRequest Request(int? language) => new(_server.BaseURL, _dataDir, language) { ClockRate = 4, SilentServerSeconds = 15, TimeoutSeconds = 60 };

    [Fact]
    public async Task A_sync_reports_the_language_each_list_and_the_media()
    {
        SyncLanguage? chosen = null;
        var report = await ContentSync.RunAsync(Request(2) with { LanguageChosen = l => chosen = l }, CancellationToken.None);

        Assert.Equal(SyncOutcome.Loaded, report.Outcome);
        Assert.Equal(new SyncLanguage("German", 2, "3"), chosen);
        // Compares the order as well as the labels.
        Assert.Equal(["languages", "menu", "walkthrough pages", "trails", "stops", "events", "village discounts", "local links", "about us", "about this app", "share data"],
            report.Loaded.Select(l => l.Label));
        Assert.Contains(report.Loaded, l => l.Label == "languages" && l.Summary == "6 languages");
        // The space before the 0 matters: "10 failed" does not match.
        Assert.Matches(@"^\d+ files to download: \d+ fetched, .* 0 failed$", report.Media);
        Assert.Empty(report.Failed);
    }

    [Fact]
    public async Task Lists_the_server_refuses_for_a_while_are_asked_again_with_back_off_and_then_everything_loads()
    {
        // Maintenance for the first tries: the menu twice, the trails (whose failure still counts as loaded) once.
        _server.Faults.Add("menu.php", FaultKind.FailedEnvelope, count: 2);
        _server.Faults.Add("trails.php", FaultKind.FailedEnvelope, count: 1);
        var report = await ContentSync.RunAsync(Request(0), CancellationToken.None);
        Assert.True(report.Outcome == SyncOutcome.Loaded, $"{report.Outcome} {report.Problem}: " + string.Join("; ", report.Failed));
        // Two refusals and the good reply make three requests; for the trails, one refusal and one
        // good reply make two.
        Assert.Equal(3, _server.RequestLog.Count("menu.php"));
        Assert.Equal(2, _server.RequestLog.Count("trails.php"));
        // The label alone would prove nothing, since refused trails count as loaded; the summary
        // must show that some really came.
        Assert.Contains(report.Loaded, l => l.Label == "trails" && l.Summary != "0 trails");
        // The trails came after the media step had listed its files: their covers were fetched too.
        var covers = System.Text.Json.Nodes.JsonNode.Parse(await new HttpClient().GetStringAsync(_server.BaseURL + "trails.php?lang_id=1"))!["data"]!.AsArray()
            .Select(t => t!["cover_image"]!.GetValue<string>()).Where(u => u.Length > 4).ToList();
        // Assert.All passes on an empty list, so this guards the check below.
        Assert.NotEmpty(covers);
        Assert.All(covers, c => Assert.True(_server.RequestLog.Count(new Uri(c).AbsolutePath) >= 1, c));
    }

    [Fact]
    public async Task A_list_refused_until_the_time_out_and_an_unknown_language_come_back_as_what_failed()
    {
        // Far more refusals than the run can use up, so the menu never gets a good reply.
        _server.Faults.Add("menu.php", FaultKind.FailedEnvelope, count: 1000);
        var shown = new List<string>();
        // With waits of 2 and 4 s, the third request comes about 6 s of app time after the first,
        // 1.5 s of real time, well within the limit.
        var report = await ContentSync.RunAsync(Request(0) with { PopupShown = (title, _) => shown.Add(title), TimeoutSeconds = 20 }, CancellationToken.None);
        Assert.Equal(SyncOutcome.TimedOut, report.Outcome);
        Assert.Equal(["menu: no good reply"], report.Failed);
        // The callback may report the same popup title repeatedly, hence Distinct, while the
        // report must hold a single entry.
        Assert.Equal(["Error"], shown.Distinct());
        Assert.Equal("Error", Assert.Single(report.Popups).Title);
        // Asked again with back-off (2, 4, 8 … s of app time at four times real time), not in a tight loop.
        Assert.InRange(_server.RequestLog.Count("menu.php"), 3, 10);

        // Six languages have the indexes 0 to 5, so 6 is one past the end. The menu fault is still
        // active here and must not change the outcome.
        var unknown = await ContentSync.RunAsync(Request(6), CancellationToken.None);
        Assert.Equal(SyncOutcome.NoSuchLanguage, unknown.Outcome);
        Assert.Equal(6, unknown.LanguageIndex);
        Assert.Equal(["English", "Spanish", "German", "Irish", "Italian", "Polish"], unknown.Offered);
    }
}
