/*
 * Runs the sync command against a content server hosted in the test process and judges each run by
 * its exit code, the report text in _out and the server's request log. Code 0 means everything
 * loaded, 1 that something could not be loaded or the server gave no answer, and 2 that the input
 * was refused. Most tests arm faults on _server where they need them and then go through Run,
 * which fills in shortened waits and a faster clock. xUnit makes a new instance per test, so
 * server, data folder and report start fresh, while static time-outs and the base URL are put back
 * in DisposeAsync.
 */
using System.Text.Json;
using Kelmoor.ContentServer;
using Kelmoor.Desktop;

namespace Kelmoor.Tests.Desktop;

/// <summary>`kelmoor sync` against the real content server on loopback: each run has its own runtime on a thread of its own.</summary>
[Collection("process")]
[Trait("Tier", "Slow")]
public sealed class SyncCommandTests : IAsyncLifetime
{
    /// <summary>
    /// Null only until InitializeAsync, which xUnit awaits before the test body runs.
    /// </summary>
    private ContentServerHost _server = null!;
    private readonly string _dataDir = Directory.CreateTempSubdirectory("kelmoor-sync-").FullName;
    private readonly StringWriter _out = new();

    public async Task InitializeAsync() => _server = await ContentServerHost.StartAsync(new ContentServerOptions { EnableAdmin = false });

    /// <summary>
    /// Services and GameData hold static state that outlives this instance, and one test lowers the
    /// request time-out, so both are reset before the server and folder go.
    /// </summary>
    public async Task DisposeAsync()
    {
        Services.ResetTimeOuts();
        GameData.ResetBaseURL();
        await _server.DisposeAsync();
        Directory.Delete(_dataDir, true);
    }

    /// <summary>
    /// Leaving server out selects the address of _server, while an explicit null is passed on and
    /// means that no address was given. SilentServerSeconds is 3 so that the unreachable server
    /// test ends quickly.
    /// </summary>
    private Task<int> Run(int? language, string? server = "", double timeout = 60, double rate = 4, Func<CancellationToken, Task<SyncServer>>? start = null) =>
        SyncCommand.RunAsync(new SyncOptions(server == "" ? _server.BaseURL : server, _dataDir, language)
        {
            Out = _out,
            TimeoutSeconds = timeout,
            ClockRate = rate,
            SilentServerSeconds = 3,
            StartServer = start,
        }, CancellationToken.None);

    /// <summary>
    /// Takes the expected number from the server's own content, so the report is compared with what
    /// was served and not with fixed figures. An unknown iso code or a list that is not a JSON
    /// array throws and fails the test.
    /// </summary>
    private int Count(string file, string iso) =>
        (_server.Content.Data(file, _server.Content.Languages.First(l => l.IsoCode == iso)) as System.Text.Json.Nodes.JsonArray)!.Count;

    [Theory]
    [InlineData(0, "en")]
    [InlineData(2, "de")]
    [InlineData(5, "pl")]
    public async Task Every_list_loads_and_the_report_counts_what_came(int language, string iso)
    {
        Assert.Equal(0, await Run(language));
        var report = _out.ToString();
        // The index counts from 0 and lang_id from 1: German is index 2, so it is requested as
        // lang_id 3.
        Assert.Contains($"Language {_server.Content.Languages[language].Name} (index {language}, lang_id {language + 1})", report);
        Assert.Contains($"  menu               {Count("menu", iso)} labels", report);
        Assert.Contains($"  trails             {Count("trails", iso)} trails", report);
        Assert.Contains($"  stops              {Count("pois", iso)} stops", report);
        Assert.Contains($"  village discounts  {Count("village_discounts", iso)} offers", report);
        Assert.Contains("  languages          6 languages", report);
        Assert.EndsWith("Everything loaded." + Environment.NewLine, report);
        Assert.Equal(1, _server.RequestLog.Count("language.php"));
        Assert.Equal(1, _server.RequestLog.Count("menu.php?lang_id=" + (language + 1)));
        // The app's recommendation is asked for in the chosen language.
        Assert.Equal(1, _server.RequestLog.Count("master.php?api=share_text&lang_id=" + (language + 1)));
        // The stored preference is the index the caller chose, not the lang_id sent to the server.
        var prefs = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(Path.Combine(_dataDir, "preferences.json")))!;
        Assert.Equal(language, prefs[GameData.MULTI_LANGUAGE]);
    }

    [Fact]
    public async Task It_still_completes_when_every_endpoint_fails_its_first_three_requests()
    {
        // Must stay below the 5000 ms delay armed below, or the delayed reply would arrive in time
        // and not count as a failed try.
        Services.RequestTimeOutSeconds = 1;
        foreach (var path in new[] { "language.php", "menu.php", "loadingscreen.php", "trails.php", "pois.php", "events_list.php", "village_discounts.php",
                     "local_links.php", "master.php?api=about_us", "master.php?api=about_app", "master.php?api=share_text" })
        {
            _server.Faults.Add(path, FaultKind.HtmlError);
            _server.Faults.Add(path, FaultKind.Delay, delayMs: 5000);
            _server.Faults.Add(path, FaultKind.Truncated);
        }
        Assert.Equal(0, await Run(3, timeout: 120, rate: 8));
        // An empty list proves that all three faults of each address were used up, so success came
        // on the fourth try.
        Assert.Empty(_server.Faults.Armed);
        Assert.Contains("Everything loaded.", _out.ToString());
        Assert.Equal(44, _server.RequestLog.Entries.Count(e => e.PathAndQuery.StartsWith("/webservices/"))); // eleven addresses, four tries each
    }

    [Fact]
    public async Task A_list_the_server_refuses_until_the_time_out_is_reported_with_the_servers_message()
    {
        // A count of 1000 is more than the retries can use up in 10 s, so these two lists never
        // get a good reply.
        _server.Faults.Add("menu.php", FaultKind.FailedEnvelope, count: 1000);
        _server.Faults.Add("master.php?api=share_text", FaultKind.FailedEnvelope, count: 1000);
        Assert.Equal(1, await Run(1, timeout: 10));
        var report = _out.ToString();
        Assert.Contains("  popup  Error: \"Maintenance\"", report);
        // The expected block is written with \n and converted, because the report uses the line
        // ending of the platform.
        Assert.Contains("Failed (gave up after 10 s):\n  menu: no good reply\n  share data: no good reply\n".Replace("\n", Environment.NewLine), report);
        Assert.Contains("  the app showed Error: \"Maintenance\"", report);
        Assert.Contains("  trails             ", report);
        Assert.Matches(@"  media files +\d+ files to download: \d+ fetched", report); // the media step needs no menu or share data
    }

    [Fact]
    public async Task A_list_refused_for_a_while_is_asked_again_and_the_sync_succeeds()
    {
        _server.Faults.Add("events_list.php", FaultKind.FailedEnvelope, count: 3);
        Assert.Equal(0, await Run(1));
        Assert.Contains("Everything loaded.", _out.ToString());
        // Three refusals and the good reply make four requests.
        Assert.Equal(4, _server.RequestLog.Count("events_list.php"));
    }

    [Fact]
    public async Task A_language_index_the_server_does_not_offer_is_refused()
    {
        // Six languages give the indexes 0 to 5, so 6 is the first one out of range.
        Assert.Equal(2, await Run(6));
        Assert.Contains("No language with index 6: the server offers English, Spanish, German, Irish, Italian, Polish", _out.ToString());
        // The refusal comes before any list is asked for in a language.
        Assert.Equal(0, _server.RequestLog.Count("menu.php"));
    }

    [Fact]
    public async Task A_server_that_never_answers_is_reported_without_waiting_for_the_time_out()
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Assert.Equal(1, await Run(0, server: "http://127.0.0.1:9/webservices/", timeout: 60));
        // 30 s leaves room above the 3 s silence limit yet stays well under the 60 s time-out, so
        // passing shows that the silence limit ended the run.
        Assert.True(watch.Elapsed.TotalSeconds < 30);
        Assert.Contains("The content server at http://127.0.0.1:9/webservices/ gave no answer in 3 s", _out.ToString());
    }

    [Fact]
    public async Task Without_a_server_address_it_starts_the_embedded_one_and_stops_it_afterwards()
    {
        bool stopped = false;
        // The starter hands back the server that is already running. Its stop callback only sets
        // the flag, so _server stays up for the request in DisposeAsync to end it.
        Assert.Equal(0, await Run(4, server: null, start: _ => Task.FromResult(new SyncServer(_server.BaseURL, () =>
        {
            stopped = true;
            return ValueTask.CompletedTask;
        }))));
        Assert.True(stopped);
        Assert.StartsWith("Started the demo content server at " + _server.BaseURL, _out.ToString());
        // With neither an address nor a starter there is nothing to sync from, which counts as
        // refused input. _out still holds the first run's report, hence Contains below.
        Assert.Equal(2, await Run(0, server: null));
        Assert.Contains("No content server: give --server URL.", _out.ToString());
    }

    [Fact]
    public async Task A_data_folder_that_is_a_file_is_refused()
    {
        var file = Path.Combine(_dataDir, "a-file");
        File.WriteAllText(file, "x");
        // Called directly because Run always passes _dataDir as the folder.
        int code = await SyncCommand.RunAsync(new SyncOptions(_server.BaseURL, file, 0) { Out = _out }, CancellationToken.None);
        Assert.Equal(2, code);
        Assert.Contains("is a file", _out.ToString());
        // The folder is checked before the first request goes out.
        Assert.Empty(_server.RequestLog.Entries);
    }

    [Fact]
    public async Task The_kelmoor_command_runs_the_sync_from_its_own_demo_server()
    {
        var old = Console.Out;
        var captured = new StringWriter();
        // The command is built without a writer of its own, so its output is caught by swapping
        // Console.Out. That is shared by the whole process and must be restored even when the
        // command throws.
        Console.SetOut(captured);
        int code;
        try
        {
            code = await Kelmoor.Desktop.KelmoorCommand.Build().Parse(new[] { "sync", "--data-dir", _dataDir, "--language", "1", "--timeout", "60" }).InvokeAsync();
        }
        finally
        {
            Console.SetOut(old);
        }
        // Passing the captured text as the message shows the command's report when the exit code
        // is wrong.
        Assert.True(code == 0, captured.ToString());
        Assert.Contains("Started the demo content server at http://127.0.0.1:", captured.ToString());
        Assert.Contains("Language Spanish (index 1, lang_id 2)", captured.ToString());
    }
}
