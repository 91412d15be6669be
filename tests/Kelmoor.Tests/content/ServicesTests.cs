/*
 * Checks how the app asks the content server for data: building the address, judging a reply, and
 * sending through a queue or directly. A queued request waits in line, goes out one at a time, and
 * goes to the back until its reply parses as JSON; a direct request gets one try. The ContentRig
 * supplies the server, records the requests that reach it, and exposes the waiting queue and the
 * log. Most tests queue requests with Services.Get, step the app until the callbacks have run, and
 * then compare the order of requests, callbacks and log lines.
 */
using Kelmoor.ContentServer;
using Kelmoor.Tests.Support;

namespace Kelmoor.Tests.Content;

public class ServicesTests
{
    /// <summary>
    /// The language is joined to fit the path: "menu.php" gets "?lang_id=2", while a path that ends
    /// in "&amp;" gets "lang_id=2" straight after it. A path that already names a language keeps
    /// its own, here 3 although 2 is current.
    /// </summary>
    [Theory]
    [InlineData("menu.php", false, 2, "menu.php?lang_id=2")]
    [InlineData("master.php?api=about_us&", false, 2, "master.php?api=about_us&lang_id=2")]
    [InlineData("master.php?api=about_app&", false, 5, "master.php?api=about_app&lang_id=5")]
    [InlineData("master.php?api=share_text&", true, 2, "master.php?api=share_text&")]
    [InlineData("pois.php?lang_id=3", false, 2, "pois.php?lang_id=3")]
    [InlineData("language.php", false, 0, "language.php")]
    public void Request_addresses_carry_the_current_language_unless_english_only_or_already_there(string path, bool onlyEnglish, int languageNum, string expected)
    {
        using var rig = new ContentRig(server: RigServer.None);
        // FirstOrDefault gives null when no language has the number, which is how the row with 0
        // tests the time before a language is chosen.
        rig.Handler.currentLanguage = rig.Data.multiLanguages.FirstOrDefault(l => l.num == languageNum.ToString());
        Assert.Equal(GameData.BaseURL + expected, Services.RequestUrl(path, onlyEnglish));
        // A finished address must pass through unchanged, with neither the base address nor
        // lang_id added a second time.
        Assert.Equal(GameData.BaseURL + expected, Services.RequestUrl(GameData.BaseURL + expected, onlyEnglish));
    }

    /// <summary>
    /// Only the syntax counts. A reply that says "failed" is valid, as are a bare string or number,
    /// while a trailing comma or an unclosed brace is not.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("   \n\t ", false)]
    [InlineData("<html><body>502</body></html>", false)]
    [InlineData("{\"status\":\"success\"", false)]
    [InlineData("{\"a\":1,}", false)]
    [InlineData("  {\"status\":\"failed\"}  ", true)]
    [InlineData("[]", true)]
    [InlineData("\"text\"", true)]
    [InlineData("3", true)]
    public void Only_text_that_parses_is_valid_json(string? text, bool valid) => Assert.Equal(valid, Services.IsValidJson(text));

    [Fact]
    public void Queue_sends_one_request_per_tick_and_an_html_reply_goes_to_the_back()
    {
        using var rig = new ContentRig();
        // With no count given, the fault spoils one request, so the second try for the menu
        // succeeds.
        rig.S.Faults.Add("menu.php", FaultKind.HtmlError);
        var got = new List<string>();
        Services.Get("menu.php", _ => got.Add("A"));
        Services.Get("local_links.php", _ => got.Add("B"));
        string a = "menu.php?lang_id=1", b = "local_links.php?lang_id=1";
        Assert.Equal(new[] { a, b }, rig.Queued);
        Assert.Empty(rig.Requests); // added after the tick: waits for the next one

        rig.StepUntil(() => got.Count == 2, what: "both answered");
        Assert.Equal(new[] { "B", "A" }, got);
        // The HTML reply sends A behind B, so B is answered before A gets its second try.
        Assert.Equal(new[] { a, b, a }, rig.Requests);
        var url = GameData.BaseURL + a;
        // A's HTML reply put it back at the end, behind B: [B, A].
        var lines = rig.LogLines.ToList();
        // The lines are checked by position, not just by presence: completion, re-adding and the
        // count of 2 must follow each other directly, which shows that A was back in the queue
        // before B was sent.
        int completed = lines.IndexOf("<color='magenta'>Completed Request : " + url + "</color>");
        Assert.Equal("<color='magenta'>Added Request : " + url + "</color>", lines[completed + 1]);
        Assert.Equal("<color='green'>Queue count : 2</color>", lines[completed + 2]);
        Assert.Equal("<color='magenta'>Sending Request " + GameData.BaseURL + b + "</color>", lines.First(l => l.StartsWith("<color='magenta'>Sending Request ") && lines.IndexOf(l) > completed));
        Assert.Contains("<color='magenta'>Sending Request " + url + "</color>", rig.LogLines);
        Assert.Contains("<color='magenta'>Completed Request : " + url + "</color>", rig.LogLines);
        Assert.Contains("<color='magenta'>Added Request : " + GameData.BaseURL + b + "</color>", rig.LogLines);
        Assert.Contains("<color='green'>Queue count : 2</color>", rig.LogLines);
        // The error page may open with a doctype or straight with the html tag; either is
        // accepted.
        Assert.Contains(rig.LogLines, l => l.StartsWith(url + " API ERROR : <!DOCTYPE html>") || l.StartsWith(url + " API ERROR : <html"));
    }

    [Fact]
    public void The_queue_looks_every_two_seconds_of_app_time_and_a_json_reply_sends_the_next_at_once()
    {
        using var rig = new ContentRig();
        // A is answered with an HTML page twice, B and C with JSON.
        rig.S.Faults.Add("menu.php", FaultKind.HtmlError, count: 2);
        var sent = new List<(string Url, double At)>();
        var completed = new List<(string Url, double At)>();
        // Turns the queue's log lines into a timeline. Cutting the prefix, the base address and
        // the closing tag leaves the path with its query, the same form as in rig.Requests, and
        // each is stored with the app time at which it was logged.
        void OnLog(string message, string stack, Kelmoor.Platform.LogLevel level)
        {
            foreach (var (prefix, list) in new[] { ("<color='magenta'>Sending Request ", sent), ("<color='magenta'>Completed Request : ", completed) })
            {
                if (message.StartsWith(prefix)) list.Add((message[(prefix.Length + GameData.BaseURL.Length)..^"</color>".Length], Kelmoor.Platform.Time.TimeSinceStart));
            }
        }
        Kelmoor.Platform.Log.MessageReceived += OnLog;
        try
        {
            var got = new List<string>();
            Services.Get("menu.php", _ => got.Add("A"));
            Services.Get("local_links.php", _ => got.Add("B"));
            Services.Get("events_list.php", _ => got.Add("C"));
            rig.StepUntil(() => got.Count == 3, what: "all answered");

            string a = "menu.php?lang_id=1", b = "local_links.php?lang_id=1", c = "events_list.php?lang_id=1";
            // A fails and goes behind B and C; both succeed, so A is next. It fails again, is
            // alone in the queue, and goes out a third time.
            Assert.Equal(new[] { a, b, c, a, a }, sent.Select(x => x.Url));
            Assert.Equal(new[] { a, b, c, a, a }, completed.Select(x => x.Url));
            Assert.Equal(new[] { "B", "C", "A" }, got);
            // After a JSON reply the next request goes out at once; after any other reply it waits for a tick of the queue, which
            // comes every 2 s of app time from the first send on.
            Assert.Equal(completed[1].At, sent[2].At);
            Assert.Equal(completed[2].At, sent[3].At);
            const double tick = 2;
            // Sends 1 and 4 are the two that follow an HTML reply, so they have to fall on a tick.
            foreach (int i in new[] { 1, 4 })
            {
                // The gap since the first send, measured in ticks. More than 0.5 rules out a send
                // at once, and the distance to the nearest whole tick must stay under 1.5/60 =
                // 0.025 s. A gap of 4.01 s is 2.005 ticks, which is 0.01 s off, and passes.
                double ticks = (sent[i].At - sent[0].At) / tick;
                Assert.True(ticks > 0.5 && Math.Abs(ticks - Math.Round(ticks)) * tick < 1.5 / 60,
                    $"send {i} came {sent[i].At - sent[0].At:0.000} s after the first");
            }
        }
        finally
        {
            // The event is static and outlives this test, so a handler left on it would go on
            // receiving the messages of later tests.
            Kelmoor.Platform.Log.MessageReceived -= OnLog;
        }
    }

    [Fact]
    public void A_queued_address_goes_out_as_it_was_queued_even_after_a_language_is_chosen()
    {
        using var rig = new ContentRig();
        // With no language set, the address is queued without lang_id. It is fixed at that moment,
        // so the language chosen on the next line must not show up in the request.
        rig.Handler.currentLanguage = null;
        string? reply = null;
        Services.Get("language.php", r => reply = r);
        rig.Handler.currentLanguage = rig.Data.LanguageRecord(2);
        rig.StepUntil(() => reply != null, what: "the language list");
        Assert.Equal(new[] { "language.php" }, rig.Requests);
    }

    [Fact]
    public void A_request_for_a_waiting_address_replaces_it_and_the_replaced_callback_never_runs()
    {
        using var rig = new ContentRig();
        // Being offline holds the requests in the queue, so the second one for the menu meets the
        // first while it is still waiting.
        rig.Test.Runtime.InternetReachable = false;
        var got = new List<string>();
        Services.Get("menu.php", _ => got.Add("A1"));
        Services.Get("local_links.php", _ => got.Add("B"));
        Services.Get("menu.php", _ => got.Add("A2"));
        Assert.Equal(new[] { "local_links.php?lang_id=1", "menu.php?lang_id=1" }, rig.Queued);
        Assert.Contains("<color='magenta'>Removed Request : " + GameData.BaseURL + "menu.php?lang_id=1</color>", rig.LogLines);

        // Five seconds span at least two of the queue's two-second ticks, so the queue had its
        // chances to send.
        rig.Test.StepFor(5);
        Assert.Empty(rig.Requests); // no network: the queue waits
        rig.Test.Runtime.InternetReachable = true;
        rig.StepUntil(() => got.Count == 2, what: "queue drained");
        Assert.Equal(new[] { "B", "A2" }, got);
    }

    [Fact]
    public void A_completion_removes_its_own_request_even_when_a_duplicate_replaced_it_in_flight()
    {
        using var rig = new ContentRig();
        // The delay keeps A's reply away long enough for a second request for the same address to
        // arrive while the first is in flight.
        rig.S.Faults.Add("menu.php", FaultKind.Delay, delayMs: 1500);
        var got = new List<string>();
        string[]? queueAtFirstReply = null;
        Services.Get("menu.php", _ =>
        {
            got.Add("A1");
            // Copied inside the callback, because by the time the test can check anything the
            // queue has moved on.
            queueAtFirstReply = rig.Queued;
        });
        Services.Get("local_links.php", _ => got.Add("B"));
        rig.StepUntil(() => rig.Requests.Length == 1, what: "A in flight");
        Services.Get("menu.php", _ => got.Add("A2")); // takes the in-flight entry's place
        Assert.Equal(new[] { "local_links.php?lang_id=1", "menu.php?lang_id=1" }, rig.Queued);
        rig.StepUntil(() => got.Count == 3, what: "all answered");
        // B was not taken for A's entry: when A's reply came, B and the newer A still waited, in that order.
        Assert.Equal(new[] { "local_links.php?lang_id=1", "menu.php?lang_id=1" }, queueAtFirstReply);
        // A1 still gets its reply although its queue entry was replaced: it had already been sent.
        // A request replaced while it waits never calls back.
        Assert.Equal(new[] { "A1", "B", "A2" }, got);
    }

    [Fact]
    public void A_queued_request_is_sent_again_until_json_arrives_whatever_the_fault()
    {
        using var rig = new ContentRig();
        // Well below the delayed reply's 3 s, and room enough for a prompt reply on a busy machine (0.3 s was not: one more try).
        Services.TimeOutSeconds = 1f;
        foreach (var kind in new[] { FaultKind.HtmlError, FaultKind.Delay, FaultKind.Truncated, FaultKind.EmptyBody, FaultKind.Drop, FaultKind.NotFound })
        {
            rig.S.Faults.Add("nothing.php", kind, delayMs: 3000);
        }
        string? reply = null;
        // withTimeOut puts the one-second limit on this request, which is what ends the wait for
        // the delayed reply.
        Services.Get("nothing.php", r => reply = r, withTimeOut: true);
        // App time follows the wall clock while a request is out, as on a device: the queue's own clock must not send again
        // while the request it waits for is still on its way.
        Assert.True(rig.Test.Host.StepUntilPaced(() => reply != null, 40), "a JSON reply");
        // The server's JSON 404 fails the transfer but is valid for the queue, which passes it on.
        Assert.Equal("{\"status\":\"failed\",\"message\":\"Unknown request.\"}", reply);
        // Six faults cost one request each and the seventh gets the server's own answer. A second
        // send while one was still out would raise the count.
        Assert.Equal(7, rig.Requests.Length);
    }

    [Fact]
    public void A_direct_request_that_fails_logs_and_never_calls_back()
    {
        using var rig = new ContentRig(server: RigServer.None);
        rig.Test.Runtime.InternetReachable = false;
        int calls = 0;
        Services.Get("trails.php", _ => calls++, false, false, false, false);
        var url = GameData.BaseURL + "trails.php?lang_id=1";
        rig.StepUntil(() => rig.LogLines.Contains(url + " API ERROR : "), what: "the error line");
        // The error line alone does not prove that the callback stays silent, so another second is
        // given for a late call to show up.
        rig.Test.StepFor(1);
        Assert.Equal(0, calls);
        Assert.Contains(rig.Test.Logs, l => l.Message == url + " API ERROR : " && l.Level == Kelmoor.Platform.LogLevel.Error);
    }

    [Fact]
    public void A_direct_request_passes_a_good_reply_on_the_main_thread_and_logs_it_in_green()
    {
        using var rig = new ContentRig(languageIndex: 2);
        // The callback thread starts at -1, which no managed thread has as its id, so the
        // comparison can only hold if the callback ran on this thread.
        int mainThread = Environment.CurrentManagedThreadId, callbackThread = -1;
        string? body = null;
        // The last argument, true here and false for trails.php in the test above, keeps lang_id
        // off the address even though the rig has a language chosen.
        Services.Get("master.php?api=share_text&", r => { body = r; callbackThread = Environment.CurrentManagedThreadId; }, false, false, false, true);
        rig.StepUntil(() => body != null, what: "the share reply");
        Assert.Equal(mainThread, callbackThread);
        Assert.Equal(new[] { "master.php?api=share_text&" }, rig.Requests);
        Assert.Contains("<color=green>" + body + "</color>", rig.LogLines);
    }

    [Fact]
    public void Form_posts_go_out_in_list_order_unchanged_and_queued_posts_retry()
    {
        using var rig = new ContentRig(server: RigServer.Scripted);
        // The first attempt gets an HTML page and later ones JSON, so the post has to be sent
        // exactly twice.
        rig.Scripted!.Script = (key, attempt) => attempt == 1 ? ScriptedReply.Html() : ScriptedReply.Json("{\"ok\":1}");
        // The tag appears twice on purpose: both values must go out, in this order, which a
        // dictionary keyed by name could not hold.
        var form = new KVPList<string, string> { { "name", "Ann Ó" }, { "tag", "a&b" }, { "tag", "c" } };
        string? reply = null;
        Services.Post(GameData.BaseURL + "feedback.php", form, r => reply = r);
        rig.StepUntil(() => reply != null, what: "the post reply");
        Assert.Equal("{\"ok\":1}", reply);
        Assert.Equal(2, rig.Requests.Length);
        // Both attempts carry the same body. The space becomes "+", "Ó" its two UTF-8 bytes, and
        // "&" becomes %26, so that it does not start a new field. The log line below shows the
        // plain values.
        Assert.All(rig.Requests, r => Assert.Equal("feedback.php POST name=Ann+%C3%93&tag=a%26b&tag=c", r));
        Assert.Contains("<color='blue'> URL :: " + GameData.BaseURL + "feedback.php</color>", rig.LogLines);
        Assert.Contains("Body \nname:Ann Ó\ntag:a&b\ntag:c\n", rig.LogLines);
    }

    [Fact]
    public void After_the_service_is_destroyed_its_queue_sends_nothing()
    {
        using var rig = new ContentRig();
        // Fetched before the service is destroyed, so that the queue can still be inspected
        // afterwards.
        var queue = rig.Queue;
        Services.Get("menu.php", _ => { });
        rig.Services.Node.Destroy();
        Assert.False(queue.ActiveScheduler);
        // Seven seconds would have covered three ticks of a running queue.
        rig.Test.StepFor(7);
        Assert.Empty(rig.Requests);
        Assert.Single(queue.RequestQueue);
        Services.Get("menu.php", _ => { });
        Assert.Contains("No request queue is running; " + GameData.BaseURL + "menu.php?lang_id=1 was not sent.", rig.LogLines);
    }
}
