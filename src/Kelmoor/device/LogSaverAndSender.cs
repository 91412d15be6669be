using System.Globalization;
using System.Net.Security;
using Kelmoor.Platform;
using MailKit.Net.Smtp;
using MailKit.Security;
using MimeKit;

namespace Kelmoor;

/// <summary>Records the app's log, saves it when the app goes to the background and mails it on the next start.</summary>
public class LogSaverAndSender : Component
{
    /// <summary>Name of the record in the saved-data store ("savelog.txt" under "data").</summary>
    public const string SaveName = "savelog";

    /// <summary>Entries kept by default; the oldest are dropped beyond it, so the file and the mail stay small.</summary>
    public const int DefaultMaxEntries = 5000;

    public bool enableSave = true;
    public bool enableMailing = true;
    public string yourEmail = "";
    public string yourEmailPassword = "";
    public string toEmail = "";
    public LogInfo logs = new();

    /// <summary>The submission server of the sender account.</summary>
    public string smtpHost = "";

    public int smtpPort = 587;

    public int maxEntries = DefaultMaxEntries;

    /// <summary>Logs of earlier runs kept under "data" (savelog.1.txt newest) while no mail is set up, instead of deleting them unsent.</summary>
    public int keepUnsent = DefaultKeepUnsent;

    public const int DefaultKeepUnsent = 5;

    /// <summary>True when there is a server and a mailbox to send to; with neither (the default) the log is kept, not mailed.</summary>
    public bool MailConfigured => smtpHost.Trim().Length > 0 && toEmail.Trim().Length > 0;

    /// <summary>Replaces the usual certificate validation; only tests set it, for their self-signed server.</summary>
    internal RemoteCertificateValidationCallback? ServerCertificateValidation;

    /// <summary>The same for a mailer that a scene builds; only tests set it.</summary>
    internal static RemoteCertificateValidationCallback? SceneCertificateValidation
    {
        get => AppScope.Current.Get<CertificateState>().Validation;
        set => AppScope.Current.Get<CertificateState>().Validation = value;
    }

    private sealed class CertificateState
    {
        public RemoteCertificateValidationCallback? Validation;
    }

    /// <summary>The last mail attempt; it completes (never faults) when the attempt has ended.</summary>
    public Task MailTask { get; private set; } = Task.CompletedTask;

    private bool _listening;

    protected override void OnEnable()
    {
        if (enableMailing) mailLog();
        if (!_listening)
        {
            Log.MessageReceived += LogCallback;
            _listening = true;
        }
    }

    protected override void OnDisable()
    {
        Log.MessageReceived -= LogCallback;
        _listening = false;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus && enableSave) SaveLog();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && enableSave) SaveLog();
    }

    public void LogCallback(string condition, string stackTrace, LogLevel type)
    {
        var entry = new Logs
        {
            condition = condition,
            stackTrace = Log.HasStackTrace(type) ? Log.TrimStackTrace(stackTrace ?? "") : "",
            type = TypeOf(type),
            dateTime = Stamp(),
        };
        // The log may be written from worker threads too.
        lock (logs)
        {
            logs.logInfoList.Add(entry);
            int over = logs.logInfoList.Count - Math.Max(1, maxEntries);
            if (over > 0) logs.logInfoList.RemoveRange(0, over);
        }
    }

    public void mailLog()
    {
        var saved = DataSaver.loadData<LogInfo>(SaveName);
        if (saved == null || saved.logInfoList.Count == 0) return;
        if (!MailConfigured)
        {
            KeepUnsent();
            return;
        }
        Log.Info("Found log to send!");
        MailTask = sendMail(yourEmail, yourEmailPassword, toEmail, "Log: " + Stamp(), SaveJson.ToJson(saved, indented: true), DataSaver.PathOf(SaveName));
        // The message holds the attachment already; deleting now keeps a save made while the mail is under way.
        DataSaver.deleteData(SaveName);
    }

    /// <summary>Moves the last run's log to savelog.1.txt, the older ones one place on, and drops what falls beyond <see cref="keepUnsent"/>.</summary>
    private void KeepUnsent()
    {
        int keep = Math.Max(1, keepUnsent);
        string Numbered(int n) => DataSaver.PathOf(SaveName + "." + n);
        try
        {
            AtomicFile.TryDelete(Numbered(keep));
            for (int n = keep - 1; n >= 1; n--)
            {
                if (File.Exists(Numbered(n))) File.Move(Numbered(n), Numbered(n + 1), true);
            }
            File.Move(DataSaver.PathOf(SaveName), Numbered(1), true);
            Log.Info("No mail is set up (Mail:smtpHost, Mail:toEmail): the last run's log is kept as " + Numbered(1) + ", with up to " + keep + " runs.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The last run's log could not be kept: " + e.Message);
        }
    }

    /// <summary>Builds the message at once and sends it without holding up the frame; any failure ends the attempt silently.</summary>
    public Task sendMail(string fromEmail, string emaiPassword, string toEmail, string eMailSubject, string eMailBody, string? attachmentPath = null)
    {
        MimeMessage message;
        try
        {
            message = new MimeMessage();
            message.From.Add(MailboxAddress.Parse(fromEmail));
            message.To.Add(MailboxAddress.Parse(toEmail));
            message.Subject = eMailSubject;
            var body = new BodyBuilder { TextBody = eMailBody };
            // As a binary part, so the file arrives byte for byte (a text part would get CRLF line ends); it is UTF-8.
            if (!string.IsNullOrEmpty(attachmentPath))
                body.Attachments.Add(Path.GetFileName(attachmentPath), File.ReadAllBytes(attachmentPath), new ContentType("application", "octet-stream") { Charset = "utf-8" });
            message.Body = body.ToMessageBody();
            // The body in UTF-8 too, whatever the letters of the log.
            foreach (var part in message.BodyParts.OfType<TextPart>()) part.SetText(System.Text.Encoding.UTF8, part.Text);
        }
        catch (Exception)
        {
            return Task.CompletedTask;
        }
        if (string.IsNullOrEmpty(smtpHost)) return Task.CompletedTask;
        return SendAsync(message, fromEmail, emaiPassword);
    }

    private async Task SendAsync(MimeMessage message, string user, string password)
    {
        try
        {
            using var client = new SmtpClient();
            var validation = ServerCertificateValidation ?? SceneCertificateValidation;
            if (validation != null) client.ServerCertificateValidationCallback = validation;
            await client.ConnectAsync(smtpHost, smtpPort, SecureSocketOptions.StartTls);
            await client.AuthenticateAsync(user, password);
            await client.SendAsync(message);
            await client.DisconnectAsync(true);
        }
        catch (Exception)
        {
            // A mail that cannot be sent is dropped: nothing is logged, shown or retried.
        }
    }

    private void SaveLog()
    {
        LogInfo copy;
        lock (logs) copy = new LogInfo { logInfoList = new List<Logs>(logs.logInfoList) };
        DataSaver.saveData(copy, SaveName);
    }

    /// <summary>The record's type code: 0 error, 1 assert, 2 warning, 3 log, 4 exception.</summary>
    public static int TypeOf(LogLevel level) => level switch
    {
        LogLevel.Error => 0,
        LogLevel.Assert => 1,
        LogLevel.Warning => 2,
        LogLevel.Exception => 4,
        _ => 3,
    };

    // A date for people reading the log, in the visitor's zone; nothing is timed by it.
    private static string Stamp() => DateTimeOffset.UtcNow.ToLocalTime().ToString("yyyy-MM-dd'T'HH:mm:sszzz", CultureInfo.InvariantCulture);
}
