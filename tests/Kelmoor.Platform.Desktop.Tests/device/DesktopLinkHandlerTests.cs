using Kelmoor.Platform;

namespace Kelmoor.Platform.Desktop.Tests.Device;

[Collection("desktop")]
public class DesktopLinkHandlerTests
{
    [Fact]
    public void Desktop_handler_hands_the_address_as_one_argument_without_a_shell()
    {
        using var rt = new LoggedRuntime();
        var dir = rt.Dir;
        var record = Path.Combine(dir, "args.txt");
        var opener = Path.Combine(dir, "opener");
        // Writes each argument on its own line: a shell splitting the address would show as several lines.
        File.WriteAllText(opener, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\" >> '{record}'; done\n");
        // Unix will not start the script without the execute permission.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var h = new DesktopLinkHandler { Opener = opener };

        // A shell would cut this address at & and ;, so it arrives whole only if none is involved.
        var url = "https://maps.example.com/dir/?api=1&origin=53.1,-7.2&destination=53.2,-7.3;x=1";
        Assert.True(h.OpenURL(url));
        // If a shell expanded this, touch would create the file whose absence is checked below.
        Assert.False(h.OpenURL("https://example.org/$(touch " + Path.Combine(dir, "pwned") + ")"));
        Assert.False(h.OpenURL("file:///etc/passwd"));

        var deadline = Environment.TickCount64 + 5000;
        // The runtime owns this thread's synchronisation context, so wait without awaiting.
        while (!File.Exists(record) && Environment.TickCount64 < deadline) Thread.Sleep(20);
        // The file can exist before its line is written, so allow a moment for that.
        Thread.Sleep(100);
        Assert.Equal(new[] { url }, File.ReadAllLines(record));
        Assert.False(File.Exists(Path.Combine(dir, "pwned")));
        // Only the accepted address is recorded, not the two refused ones.
        Assert.Equal(new[] { url }, h.Opened);
    }

    [Theory]
    [InlineData("exit 0", true)]
    [InlineData("exit 3", false)]
    // An opener that stays (it waits for the program it started) has handed the address on.
    [InlineData("sleep 3", true)]
    public void The_handlers_answer_waits_for_the_openers_exit_code(string script, bool opened)
    {
        using var rt = new LoggedRuntime();
        var opener = Path.Combine(rt.Dir, "opener");
        File.WriteAllText(opener, "#!/bin/sh\n" + script + "\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var h = new DesktopLinkHandler { Opener = opener, AnswerSeconds = 1 };
        var answer = OffTheRuntime(() => h.OpenURLAsync("mailto:?subject=Hello"));
        Assert.Equal(opened, answer);
        Assert.Equal(opened, h.Opened.Contains("mailto:?subject=Hello"));
        if (!opened) Assert.Contains(rt.Logs, l => l.Level == LogLevel.Error && l.Message.Contains("ended with code 3"));
        Assert.False(OffTheRuntime(() => h.OpenURLAsync("file:///etc/passwd")));
    }

    // The runtime owns this thread's synchronisation context and nothing pumps it while the test waits: the answer is
    // awaited on a pool thread and the test waits for it in wall time.
    private static bool OffTheRuntime(Func<Task<bool>> open)
    {
        var task = Task.Run(open);
        Assert.True(SpinWait.SpinUntil(() => task.IsCompleted, 20000), "no answer");
        return task.GetAwaiter().GetResult();
    }

    [Fact]
    public void Desktop_handler_without_an_opener_reports_an_error()
    {
        using var rt = new LoggedRuntime();
        var h = new DesktopLinkHandler { Opener = "kelmoor-no-such-opener" };
        Assert.False(h.OpenURL("https://kelmoor.ie"));
        Assert.Contains(rt.Logs, l => l.Level == LogLevel.Error && l.Message.Contains("not installed"));
    }
}
