/*
 * Runs ContentSync directly against a content server and checks the report it returns. xUnit
 * creates the class anew for each test, so every test has its own server and its own temporary
 * data folder. Afterwards the static settings are put back, the server is stopped and the folder
 * is deleted.
 */
using Kelmoor.ContentServer;

namespace Kelmoor.Tests.Sync;

/// <summary>The app's sync service on its own: what it loads comes back as a report, with nothing printed.</summary>
public sealed class ContentSyncTests : IAsyncLifetime
{
    private ContentServerHost _server = null!;
    private readonly string _dataDir = Directory.CreateTempSubdirectory("kelmoor-sync-").FullName;

    public async Task InitializeAsync() => _server = await ContentServerHost.StartAsync(new ContentServerOptions { EnableAdmin = false });

    public async Task DisposeAsync()
    {
        // The time-outs and the base address are static, so what one sync leaves in them would
        // otherwise reach later tests.
        Services.ResetTimeOuts();
        GameData.ResetBaseURL();
        await _server.DisposeAsync();
        Directory.Delete(_dataDir, true);
    }

    /// <summary>
    /// The language is a position in the offered list, counted from zero, and not the server's own
    /// number: position 2 is German, whose number is "3".
    /// </summary>
    private ContentSyncRequest Request(int? language) => new(_server.BaseURL, _dataDir, language) { ClockRate = 4, SilentServerSeconds = 3, TimeoutSeconds = 60 };

    [Fact]
    public async Task A_sync_reports_the_language_each_list_and_the_media()
    {
        SyncLanguage? chosen = null;
        var report = await ContentSync.RunAsync(Request(2) with { LanguageChosen = l => chosen = l }, CancellationToken.None);

        Assert.Equal(SyncOutcome.Loaded, report.Outcome);
        Assert.Equal(new SyncLanguage("German", 2, "3"), chosen);
        // The comparison includes the order, so loading the lists in another sequence fails here
        // too.
        Assert.Equal(["languages", "menu", "walkthrough pages", "trails", "stops", "events", "village discounts", "local links", "about us", "about this app", "share data"],
            report.Loaded.Select(l => l.Label));
        Assert.Contains(report.Loaded, l => l.Label == "languages" && l.Summary == "6 languages");
        // The file counts may change with the content; only the closing "0 failed" is fixed.
        Assert.Matches(@"^\d+ files to download: \d+ fetched, .* 0 failed$", report.Media);
        Assert.Empty(report.Failed);
    }

    [Fact]
    public async Task A_refused_list_and_an_unknown_language_come_back_as_what_failed()
    {
        // Only the menu gets a failed reply. One refused list is enough to make the whole outcome
        // Failed, while the report names just that list.
        _server.Faults.Add("menu.php", FaultKind.FailedEnvelope);
        var shown = new List<string>();
        var report = await ContentSync.RunAsync(Request(0) with { PopupShown = (title, _) => shown.Add(title) }, CancellationToken.None);
        Assert.Equal(SyncOutcome.Failed, report.Outcome);
        Assert.Equal(["menu: no good reply"], report.Failed);
        Assert.Equal(["Error"], shown);
        Assert.Equal("Error", Assert.Single(report.Popups).Title);

        // Six languages are offered, so positions 0 to 5 exist and 6 is the first one past the
        // end. The menu fault is still set, yet the outcome is NoSuchLanguage and not Failed.
        var unknown = await ContentSync.RunAsync(Request(6), CancellationToken.None);
        Assert.Equal(SyncOutcome.NoSuchLanguage, unknown.Outcome);
        Assert.Equal(6, unknown.LanguageIndex);
        Assert.Equal(["English", "Spanish", "German", "Irish", "Italian", "Polish"], unknown.Offered);
    }
}
