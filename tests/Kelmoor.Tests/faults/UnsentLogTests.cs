/*
 * Checks how logs are kept when no mail is set up, by starting and stopping the runtime seven
 * times over one data folder and then once more. Each start adds a LogSaverAndSender, and the
 * folder is what carries the logs from one run to the next.
 */
using Kelmoor.Platform;
using Kelmoor.Tests.Support;

namespace Kelmoor.Tests.Faults;

public class UnsentLogTests
{
    [Fact]
    public void Without_mail_settings_the_last_five_runs_logs_are_kept_newest_first()
    {
        var dir = Directory.CreateTempSubdirectory("kelmoor-logs-").FullName;
        try
        {
            for (int run = 1; run <= 7; run++)
            {
                using var rt = new TestRuntime(dataDir: dir);
                // The default settings: no server, no mailbox.
                var mailer = new Node("LogSaverAndSender").AddComponent(new LogSaverAndSender());
                Assert.False(mailer.MailConfigured);
                Log.Info("run " + run);
                rt.Runtime.SetFocus(false);
                rt.Runtime.Shutdown();
            }
            // An eighth start logs no run line of its own; it lets the component file run 7's log
            // before the folder is read.
            using (new TestRuntime(dataDir: dir))
            {
                new Node("LogSaverAndSender").AddComponent(new LogSaverAndSender());
            }
            var data = Path.Combine(dir, "data");
            Assert.Equal(new[] { "savelog.1.txt", "savelog.2.txt", "savelog.3.txt", "savelog.4.txt", "savelog.5.txt" },
                Directory.GetFiles(data).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray());
            for (int n = 1; n <= 5; n++)
            {
                // savelog.1 is the last run's (run 7), savelog.5 run 3's.
                var text = File.ReadAllText(Path.Combine(data, $"savelog.{n}.txt"));
                Assert.Contains("\"run " + (8 - n) + "\"", text);
                // The run before must be absent, so a file holds one run's log and not several
                // joined together.
                Assert.DoesNotContain("\"run " + (7 - n) + "\"", text);
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
