/*
 * Checks how a logged message is changed for the console while listeners still get it as logged.
 * Log.ForConsole is tested directly for removing markup; the second test sends a message through
 * Log.Info and compares the redirected error stream with what a listener heard.
 */
using Kelmoor.Platform;
using Kelmoor.Platform.Tests.Support;

namespace Kelmoor.Platform.Tests.Core;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other. That matters here because
/// Console.Error and Log.EchoToConsole are shared by the whole process.
/// </summary>
[Collection("process")]
public class LogTests
{
    [Theory]
    [InlineData("<color='cyan'>/data/AppData</color>", "/data/AppData")]
    [InlineData("<color=green>Queue count : 1</color>", "Queue count : 1")]
    [InlineData("<b>Kelmoor</b> and <i>art</i> in <size=40>big</size>", "Kelmoor and art in big")]
    [InlineData("a < b and c > d", "a < b and c > d")]
    [InlineData("{\"data\":\"\\u003Cp\\u003E\"}", "{\"data\":\"\\u003Cp\\u003E\"}")]
    public void The_console_shows_a_message_without_its_markup(string message, string shown) =>
        Assert.Equal(shown, Log.ForConsole(message));

    [Fact]
    public void The_console_shows_the_data_folders_paths_as_this_system_writes_them_and_listeners_get_the_message_as_logged()
    {
        using var f = new HostFixture();
        var data = f.Host.Runtime.PersistentDataPath;
        // Only the path gets backslashes; the closing tag is appended after Replace, so its slash
        // stays and it still reads as markup.
        var logged = "<color=green>Saved Data to: " + (data + "/data/savelog.txt").Replace('/', '\\') + "</color> (done)";
        var heard = new List<string>();
        void Listen(string m, string s, LogLevel l) => heard.Add(m);
        var console = new StringWriter();
        var oldError = Console.Error;
        bool oldEcho = Log.EchoToConsole;
        Log.MessageReceived += Listen;
        Console.SetError(console);
        Log.EchoToConsole = true;
        // The shared settings are put back even if logging throws, so later tests do not write
        // into this test's StringWriter.
        try
        {
            Log.Info(logged);
        }
        finally
        {
            Log.EchoToConsole = oldEcho;
            Console.SetError(oldError);
            Log.MessageReceived -= Listen;
        }
        Assert.Equal("[info] Saved Data to: " + data + "/data/savelog.txt (done)" + Environment.NewLine, console.ToString());
        Assert.Equal([logged], heard);
    }
}
