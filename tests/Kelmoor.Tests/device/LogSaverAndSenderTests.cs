/*
 * Exercises LogSaverAndSender on a test runtime with a local SMTP server: mailing the log left by
 * an earlier run, recording the current one and saving it when the app goes to the background.
 * Tests that need an earlier log call SeedLog first, because the component looks for the file when
 * Mailer adds it to a node. The mail is then sent in the background while the test steps frames
 * until MailTask completes. Results are read from the server's received mail, the captured log,
 * the component's own record and savelog.txt.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Kelmoor.Platform;
using Kelmoor.Tests.Support;
using MimeKit;

namespace Kelmoor.Tests.Device;

public sealed class LogSaverAndSenderTests : IDisposable
{
    private const string Devs = "devs@kelmoor.test";
    /// <summary>
    /// Local time with a numeric offset, such as 2025-06-01T10:00:00+01:00; fractions of a second
    /// or a trailing Z do not match.
    /// </summary>
    private static readonly Regex Stamp = new(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d[+-]\d\d:\d\d$");

    private readonly TestRuntime _rt = new TestRuntime().CaptureLog();
    private readonly TestSmtpServer _smtp = new();

    /// <summary>
    /// The place where DataSaver puts data saved under the name "savelog".
    /// </summary>
    private string SavedLogPath => Path.Combine(_rt.DataDir, "data", "savelog.txt");

    public void Dispose()
    {
        // The runtime stops first, while the server its mailer may be talking to still exists.
        _rt.Runtime.Shutdown();
        _smtp.Dispose();
        _rt.Dispose();
    }

    /// <summary>
    /// Arguments left null take the test server's values, so each test names only what it wants to
    /// be different. The fields are filled before AddComponent, since the component starts working
    /// as it is added. With trust false no validation callback is set and the server's certificate
    /// is rejected.
    /// </summary>
    private LogSaverAndSender Mailer(string? password = null, string? from = null, string to = Devs, int? port = null, bool trust = true) =>
        new Node("LogSaverAndSender").AddComponent(new LogSaverAndSender
        {
            smtpHost = "127.0.0.1",
            smtpPort = port ?? _smtp.Port,
            yourEmail = from ?? _smtp.User,
            yourEmailPassword = password ?? _smtp.Password,
            toEmail = to,
            ServerCertificateValidation = trust ? _smtp.Trust : null,
        });

    /// <summary>
    /// Writes a log as an earlier run would have left it: two entries of type 3 (info), one of type
    /// 0 (error) with a stack trace, and text outside ASCII to reveal encoding losses.
    /// </summary>
    private static LogInfo SeedLog()
    {
        var info = new LogInfo();
        info.logInfoList.Add(new Logs { condition = "<color=green>Trails loaded</color>", stackTrace = "", type = 3, dateTime = "2025-06-01T10:00:00+01:00" });
        info.logInfoList.Add(new Logs { condition = "Unknown Error", stackTrace = "at ApiHandler.Check()", type = 0, dateTime = "2025-06-01T10:00:02+01:00" });
        info.logInfoList.Add(new Logs { condition = "Café Ó Súilleabháin — 12°, Grüße", stackTrace = "", type = 3, dateTime = "2025-06-01T10:00:03+01:00" });
        DataSaver.saveData(info, "savelog");
        return info;
    }

    /// <summary>
    /// Looks at every message captured since the log was last cleared, not at the mail or the saved
    /// file.
    /// </summary>
    private void AssertPasswordNeverLogged(string password) =>
        Assert.DoesNotContain(_rt.Logs, l => l.Message.Contains(password));

    [Fact]
    public void Saved_log_is_mailed_over_starttls_with_login_subject_body_and_attachment_and_the_file_is_deleted()
    {
        SeedLog();
        // Read now because creating the mailer deletes the file.
        byte[] fileBytes = File.ReadAllBytes(SavedLogPath);
        string expectedBody = System.Text.Encoding.UTF8.GetString(fileBytes);
        // The letters of the six languages reach the developers as they were logged (the file used to be ASCII: "?").
        Assert.Contains("Café Ó Súilleabháin — 12°, Grüße", expectedBody);

        var mailer = Mailer();

        // No frame has been stepped yet, so deletion does not wait for the mail to be delivered.
        Assert.False(File.Exists(SavedLogPath));
        Assert.True(_rt.Host.StepUntil(() => mailer.MailTask.IsCompleted, 20));
        var (message, secure, login) = Assert.Single(_smtp.Received);
        Assert.True(secure);
        Assert.Equal(_smtp.User, login);
        Assert.Equal(_smtp.User, ((MailboxAddress)message.From.Single()).Address);
        Assert.Equal(Devs, ((MailboxAddress)message.To.Single()).Address);
        Assert.StartsWith("Log: ", message.Subject);
        Assert.Matches(Stamp, message.Subject!["Log: ".Length..]);
        // Mail text travels with CRLF line ends and may gain a final one, so both are evened out
        // before comparing. The attachment below has to match byte for byte.
        Assert.Equal(expectedBody, message.TextBody!.Replace("\r\n", "\n").TrimEnd('\n'));
        var attachment = Assert.IsAssignableFrom<MimePart>(Assert.Single(message.Attachments));
        Assert.Equal("savelog.txt", attachment.FileName);
        using var content = new MemoryStream();
        attachment.Content!.DecodeTo(content);
        Assert.Equal(fileBytes, content.ToArray());

        Assert.Contains(("Found log to send!", LogLevel.Info), _rt.Logs);
        // The message is logged but not recorded, because recording starts only after the old file
        // has been handled.
        Assert.DoesNotContain(mailer.logs.logInfoList, e => e.condition == "Found log to send!");
        AssertPasswordNeverLogged(_smtp.Password);
    }

    public static TheoryData<string> Failures() => new() { "wrong password", "no sender", "bad recipient", "untrusted certificate", "no server" };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_mail_that_cannot_be_sent_is_dropped_silently_and_the_file_is_still_deleted(string failure)
    {
        SeedLog();
        int closedPort = ClosedPort();
        var mailer = failure switch
        {
            "wrong password" => Mailer(password: "not-the-password"),
            "no sender" => Mailer(from: ""),
            "bad recipient" => Mailer(to: "not an address"),
            "untrusted certificate" => Mailer(trust: false),
            _ => Mailer(port: closedPort),
        };
        // Drops what was logged while the mailer was being created, such as the notice that a log
        // was found. Whatever is captured from here on comes from the failed sending.
        _rt.Logs.Clear();

        Assert.False(File.Exists(SavedLogPath));
        Assert.True(_rt.Host.StepUntil(() => mailer.MailTask.IsCompleted, 20));
        // A few more frames give a late error message the chance to appear before the log is
        // checked.
        _rt.Step(10);

        Assert.Empty(_smtp.Received);
        Assert.Empty(_rt.Logs);
        // The failure is handled inside the task, so awaiting it would not throw.
        Assert.False(mailer.MailTask.IsFaulted);
        // Shows that this case really got as far as the login and did not fail earlier for another
        // reason.
        if (failure == "wrong password") Assert.True(_smtp.FailedLogins > 0);
        AssertPasswordNeverLogged("not-the-password");
    }

    [Fact]
    public void Mail_goes_out_without_holding_up_frames_and_completes_on_a_later_frame()
    {
        SeedLog();
        // Makes the server hold the mail until the gate opens. The creation option keeps SetResult
        // from running the server's continuation on the test thread.
        _smtp.Gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

        var mailer = Mailer();
        Assert.True(_rt.Host.StepUntil(() => _smtp.Holding, 20));
        // Thirty frames pass while the server is holding the mail, which shows that sending does
        // not block them.
        _rt.Step(30);
        Assert.False(mailer.MailTask.IsCompleted);
        Assert.Empty(_smtp.Received);

        _smtp.Gate.SetResult();
        // Waits in real time without stepping frames, so delivery can finish while the main
        // thread's work stays queued.
        Assert.True(RealTime.WaitUntil(() => !_smtp.Received.IsEmpty));
        // Leaves time for the task to complete on a background thread, which the next check would
        // then catch.
        Thread.Sleep(100);
        // The continuation waits for the main thread.
        Assert.False(mailer.MailTask.IsCompleted);
        Assert.True(_rt.Host.StepUntil(() => mailer.MailTask.IsCompleted, 20));
    }

    [Fact]
    public void Every_message_after_enabling_is_recorded_and_two_pauses_leave_one_file_with_all_of_them()
    {
        var mailer = Mailer();
        Log.Info("one");
        Log.Warning("two");
        Log.Write("three", LogLevel.Error, "at Three()");
        // The first pause saves three entries, and saving logs a "Saved Data to: " message that
        // becomes the fourth. "four" is the fifth, and the second pause writes all five. Its own
        // message comes after that write, so it is not in the file.
        _rt.Runtime.SetPaused(true);
        _rt.Runtime.SetPaused(false);
        Log.Info("four");
        _rt.Runtime.SetPaused(true);

        var saved = DataSaver.loadData<LogInfo>("savelog");
        Assert.NotNull(saved);
        var conditions = saved.logInfoList.Select(e => e.condition).ToList();
        Assert.Equal(new[] { "one", "two", "three" }, conditions.Take(3));
        Assert.StartsWith("Saved Data to: ", conditions[3]);
        Assert.Equal("four", conditions[4]);
        Assert.Equal(5, conditions.Count);
        Assert.Equal(new[] { 3, 2, 0 }, saved.logInfoList.Take(3).Select(e => e.type));
        Assert.Equal("at Three()", saved.logInfoList[2].stackTrace);
        Assert.All(saved.logInfoList, e => Assert.Matches(Stamp, e.dateTime));
        // What was logged while it was being enabled is not in the record.
        Assert.DoesNotContain(conditions, c => c.Contains("does not exist"));
    }

    [Fact]
    public void Each_level_gets_its_record_type_and_only_errors_and_exceptions_keep_a_short_stack_trace()
    {
        var mailer = Mailer();
        Log.Info("info");
        Log.Warning("warning");
        Log.Error("error");
        Log.Assert(false, "assert");
        // An assertion that holds logs nothing, so "holds" must be missing from the record.
        Log.Assert(true, "holds");
        try
        {
            // Deep(40) makes 41 nested calls, enough to exceed Log.StackFrames and force the trace
            // to be shortened.
            Deep(40);
        }
        catch (InvalidOperationException e)
        {
            Log.Exception(e);
        }
        // ToDictionary throws on a repeated key, so this also checks that no message was recorded
        // twice.
        var entries = mailer.logs.logInfoList.ToDictionary(e => e.condition);
        Assert.DoesNotContain("holds", entries.Keys);
        var expected = new (string Condition, int Type, bool Trace)[]
        {
            ("info", 3, false), ("warning", 2, false), ("error", 0, true), ("assert", 1, false), ("InvalidOperationException: deep", 4, true),
        };
        foreach (var (condition, type, trace) in expected)
        {
            var e = entries[condition];
            Assert.Equal(type, e.type);
            var frames = e.stackTrace.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (!trace)
            {
                Assert.Empty(frames);
                continue;
            }
            // The extra line allowed is the closing "… n more frames" one.
            Assert.InRange(frames.Length, 1, Log.StackFrames + 1);
            // The logger's own frames are removed, so a trace begins with the code that logged.
            Assert.DoesNotContain(frames, f => f.Contains("Kelmoor.Platform.Log.") || f.Contains("System.Environment."));
        }
        Assert.Contains(nameof(Each_level_gets_its_record_type_and_only_errors_and_exceptions_keep_a_short_stack_trace), entries["error"].stackTrace);
        Assert.Contains(nameof(Deep), entries["InvalidOperationException: deep"].stackTrace);
        Assert.Matches(@"\n… \d+ more frames$", entries["InvalidOperationException: deep"].stackTrace);
    }

    /// <summary>
    /// Inlining could merge calls and leave fewer frames than the trace limit needs.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void Deep(int n)
    {
        if (n == 0) throw new InvalidOperationException("deep");
        Deep(n - 1);
    }

    [Fact]
    public void Only_the_newest_entries_are_kept()
    {
        var mailer = Mailer();
        mailer.maxEntries = 3;
        // With room for three, the seven messages push out 1 to 4 and leave 5 to 7 in the order
        // logged.
        for (int i = 1; i <= 7; i++) Log.Info("entry " + i);
        Assert.Equal(new[] { "entry 5", "entry 6", "entry 7" }, mailer.logs.logInfoList.Select(e => e.condition));
        Assert.Equal(LogSaverAndSender.DefaultMaxEntries, new LogSaverAndSender().maxEntries);
    }

    [Fact]
    public void A_run_that_never_goes_to_the_background_saves_nothing_and_the_next_start_sends_nothing()
    {
        var first = Mailer();
        Log.Info("not saved");
        // Destroying the node is not a move to the background, so nothing is written.
        first.Node.Destroy();
        Assert.False(File.Exists(SavedLogPath));

        var second = Mailer();
        // Without a file there is nothing to send, and the task is complete before any frame is
        // stepped.
        Assert.True(second.MailTask.IsCompleted);
        _rt.Step(5);
        Assert.Empty(_smtp.Received);
        Assert.DoesNotContain(_rt.Logs, l => l.Message == "Found log to send!");
    }

    [Fact]
    public void Saving_can_be_switched_off()
    {
        var mailer = Mailer();
        // Switched off after the mailer has started, so the flag has to be respected at the moment
        // of saving.
        mailer.enableSave = false;
        Log.Info("x");
        _rt.Runtime.SetFocus(false);
        Assert.False(File.Exists(SavedLogPath));
    }

    /// <summary>
    /// Port 0 lets the system pick a free port; stopping the listener leaves a number on which
    /// connections are refused.
    /// </summary>
    private static int ClosedPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
