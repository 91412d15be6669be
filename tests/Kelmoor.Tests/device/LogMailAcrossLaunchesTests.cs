/*
 * Follows the saved log from one run of the app to the mail sent by the next, using a local SMTP
 * server and a data folder that survives the first run. A run writes savelog.txt when it loses
 * focus or shuts down; the next start takes that file, deletes it and mails its content, while
 * recording its own messages afresh. The first test builds a small splash scene through Launch and
 * also checks the encrypted save file. The second lets AppRig start the app with a log file
 * already in place.
 */
using System.Security.Cryptography;
using System.Text;
using Kelmoor.Platform;
using Kelmoor.Scenes;
using Kelmoor.Tests.Support;
using Kelmoor.UIKit;
using MimeKit;

namespace Kelmoor.Tests.Device;

/// <summary>Two launches of the app over one data folder, as a visitor's phone would see them.</summary>
public sealed class LogMailAcrossLaunchesTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("kelmoor-launches-").FullName;
    private readonly TestSmtpServer _smtp = new();
    private readonly TestSettings _settings;
    /// <summary>
    /// Collects messages from both launches, so the password check at the end covers the whole
    /// test.
    /// </summary>
    private readonly List<string> _allLogs = new();

    public LogMailAcrossLaunchesTests()
    {
        // _smtp is created by its field initializer before this body runs, so its port is known
        // here. The settings have to be in place before Launch builds the mailer.
        _settings = new TestSettings(new Dictionary<string, string?>
        {
            ["Mail:smtpHost"] = "127.0.0.1",
            ["Mail:smtpPort"] = _smtp.Port.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["Mail:yourEmail"] = _smtp.User,
            ["Mail:yourEmailPassword"] = _smtp.Password,
            ["Mail:toEmail"] = "devs@kelmoor.test",
        });
        Log.MessageReceived += OnLog;
    }

    public void Dispose()
    {
        // The event is static: a handler left on it would keep this instance alive and go on
        // collecting messages from later tests.
        Log.MessageReceived -= OnLog;
        _settings.Dispose();
        _smtp.Dispose();
        // A file still held open must not turn a passed test into a failed one, so only
        // IOException is swallowed.
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }

    private void OnLog(string message, string stack, LogLevel level) => _allLogs.Add(message);

    /// <summary>Starts the app's first scene as the scene configuration builds it.</summary>
    private HeadlessHost Launch(out LogSaverAndSender mailer)
    {
        // A lambda cannot assign an out parameter, so the scene callback fills this local. The
        // scene must have been built by the time HeadlessHost.Launch returns, or the mailer handed
        // out would be null.
        LogSaverAndSender? built = null;
        var host = HeadlessHost.Launch(new RuntimeOptions { PersistentDataPath = _dataDir }, _ =>
        {
            SceneManager.Register("Splash", _ =>
            {
                SaveBuilders.NewSavedDataHandler();
                built = SaveBuilders.AddLogSaverAndSender(new Node("LogSaverAndSender"));
                // The test server's certificate is self-signed; only this test trusts it.
                built.ServerCertificateValidation = _smtp.Trust;
                TestScreens.BuildController(ScreenType.Splash);
            });
            SceneManager.LoadScene("Splash");
        });
        mailer = built!;
        return host;
    }

    [Fact]
    public void The_first_runs_log_is_mailed_at_the_second_launch_and_the_launch_is_remembered()
    {
        var first = Launch(out var firstMailer);
        first.Advance(1.5f);
        Log.Error("<color=green>first run: trail list opened</color>");
        first.Runtime.Shutdown(); // focus loss first: the save file and the log are written
        first.Dispose();

        // No log file existed at the first launch, so there was nothing to mail and the task is
        // already complete.
        Assert.True(firstMailer.MailTask.IsCompleted);
        Assert.Empty(_smtp.Received);
        Assert.True(File.Exists(Path.Combine(_dataDir, "data", "savelog.txt")));
        // The flag is checked on disk here and in memory after the second launch, which covers
        // both writing and loading it.
        Assert.Contains("\"isFirstLaunch\":true", DecryptSaveFile());

        var second = Launch(out var secondMailer);
        try
        {
            Assert.True(SavedDataHandler.instance._saveData.isFirstLaunch);
            // The file is gone as soon as the launch returns, before the mail is known to have
            // been sent.
            Assert.False(File.Exists(Path.Combine(_dataDir, "data", "savelog.txt")));
            // The mail is sent in real time while the host keeps stepping frames, since the task
            // finishes on a frame.
            Assert.True(second.StepUntil(() => secondMailer.MailTask.IsCompleted, timeoutSeconds: 120));

            var (message, secure, _) = Assert.Single(_smtp.Received);
            Assert.True(secure);
            Assert.StartsWith("Log: ", message.Subject);
            Assert.Contains("<color=green>first run: trail list opened</color>", message.TextBody);
            var attachment = Assert.IsAssignableFrom<MimePart>(Assert.Single(message.Attachments));
            using var content = new MemoryStream();
            attachment.Content!.DecodeTo(content);
            // System.Text.Json leaves public fields out by default; IncludeFields lets it fill
            // those of LogInfo and its entries.
            var mailed = System.Text.Json.JsonSerializer.Deserialize<LogInfo>(content.ToArray(), new System.Text.Json.JsonSerializerOptions { IncludeFields = true })!;
            // Type 0 is the number recorded for an error, and the colour tags are kept as logged.
            Assert.Contains(mailed.logInfoList, e => e.condition == "<color=green>first run: trail list opened</color>" && e.type == 0);
            // That message belongs to the second launch, so finding it here would mean the two
            // runs' records were mixed.
            Assert.DoesNotContain(mailed.logInfoList, e => e.condition == "Found log to send!");
            Assert.DoesNotContain(_allLogs, l => l.Contains(_smtp.Password));
        }
        finally
        {
            second.Runtime.Shutdown();
            second.Dispose();
        }
    }

    [Fact]
    public void The_splash_scene_of_the_app_mails_the_last_runs_log_and_records_this_run_into_the_app_scene()
    {
        var settings = new Dictionary<string, string?>
        {
            ["Mail:enableMailing"] = "true",
            ["Mail:enableSave"] = "true",
            ["Mail:smtpHost"] = "127.0.0.1",
            ["Mail:smtpPort"] = _smtp.Port.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["Mail:yourEmail"] = _smtp.User,
            ["Mail:yourEmailPassword"] = _smtp.Password,
            ["Mail:toEmail"] = "devs@kelmoor.test",
        };
        // Stands for the record of an earlier run; it must be on disk before the splash scene
        // looks for it, hence prepareData.
        var last = new LogInfo();
        last.logInfoList.Add(new Logs { condition = "last run: quiz opened", stackTrace = "", type = 3, dateTime = "2025-06-01T10:00:00+01:00" });
        // The splash scene creates its mailer itself, so the test has no instance to configure and
        // uses this static hook. It must be set before AppRig starts and cleared afterwards, or
        // later tests would accept the same certificate.
        LogSaverAndSender.SceneCertificateValidation = _smtp.Trust;
        try
        {
            using var app = new AppRig(settings: settings, prepareData: rig =>
            {
                Directory.CreateDirectory(Path.Combine(rig.DataDir, "data"));
                File.WriteAllText(Path.Combine(rig.DataDir, "data", "savelog.txt"), SaveJson.ToJson(last, indented: true), Encoding.ASCII);
            });
            app.Until(() => !_smtp.Received.IsEmpty, "the last run's log to be mailed", 30);
            var (message, secure, _) = Assert.Single(_smtp.Received);
            Assert.True(secure);
            Assert.Contains("last run: quiz opened", message.TextBody);
            Assert.False(File.Exists(Path.Combine(app.DataDir, "data", "savelog.txt")));

            app.ToWalkthrough();
            Log.Info("this run: in the app scene");
            // Losing focus is what writes the log file, so it has to come after the message that
            // is expected in it.
            app.Host.Runtime.SetFocus(false);
            var saved = File.ReadAllText(Path.Combine(app.DataDir, "data", "savelog.txt"));
            // One message from the splash scene and one from the app scene in the same file show
            // that recording carries on across the scene change.
            Assert.Contains("Splash Init.", saved);
            Assert.Contains("this run: in the app scene", saved);
            // Entries that were mailed are not carried over into the new run's record.
            Assert.DoesNotContain("last run: quiz opened", saved);
        }
        finally
        {
            LogSaverAndSender.SceneCertificateValidation = null;
        }
    }

    /// <summary>The save file as the documented derivation reads it, independently of the app's cipher.</summary>
    private string DecryptSaveFile()
    {
        // SHA1 yields 20 bytes, so the 32 byte key depends on the way PasswordDeriveBytes extends
        // its output. Another derivation class with the same inputs would give a different key and
        // the file would not decrypt.
        using var legacy = new PasswordDeriveBytes(TestSettings.PassPhrase, null, "SHA1", 100);
        byte[] key = legacy.GetBytes(32);
        using var aes = Aes.Create();
        aes.Key = key;
        byte[] cipher = Convert.FromBase64String(File.ReadAllText(Path.Combine(_dataDir, "GameData.dat")));
        // The file is Base64 text around AES-CBC data. The IV is taken as ASCII bytes and must
        // come to 16, the AES block size.
        return Encoding.UTF8.GetString(aes.DecryptCbc(cipher, Encoding.ASCII.GetBytes(TestSettings.IV), PaddingMode.PKCS7));
    }
}
