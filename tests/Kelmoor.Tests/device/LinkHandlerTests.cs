/*
 * Checks which addresses the app may hand to the system and what the link handlers do with them.
 * LinkAddress.Check returns the address in normalised form, or null when it refuses it.
 * RecordingLinkHandler only notes what passed, while DesktopLinkHandler also starts an opener
 * program. The handler tests create a TestRuntime with a captured log first, because a refusal
 * shows up there as an error as well as in the returned false.
 */
using Kelmoor.Platform;
using Kelmoor.Platform.Desktop;
using Kelmoor.Tests.Support;

namespace Kelmoor.Tests.Device;

public class LinkHandlerTests
{
    /// <summary>
    /// The second value is what would be opened. A bare host gains a slash, scheme and host become
    /// lower case, and spaces are dropped from a phone number. A mail address may lack a recipient
    /// when it carries a subject or body.
    /// </summary>
    [Theory]
    [InlineData("https://www.kelmoor.ie/trails?id=3&lang_id=2", "https://www.kelmoor.ie/trails?id=3&lang_id=2")]
    [InlineData("http://example.org", "http://example.org/")]
    [InlineData("HTTPS://Example.org/a(b)", "https://example.org/a(b)")]
    [InlineData("tel:+353 46 123 4567", "tel:+353461234567")]
    [InlineData("mailto:info@kelmoor.ie", "mailto:info@kelmoor.ie")]
    [InlineData("mailto:?subject=Kelmoor&body=Hello%20there", "mailto:?subject=Kelmoor&body=Hello%20there")]
    public void Web_phone_and_mail_addresses_pass(string url, string opened)
    {
        Assert.Equal(opened, LinkAddress.Check(url, out var reason));
        Assert.Equal("", reason);
    }

    /// <summary>
    /// The cases cover schemes other than web, phone and mail, addresses without a scheme, and web
    /// addresses with spaces, line breaks, quotes or shell characters. The rest are incomplete: no
    /// host, no phone number, no mail content or only blanks.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("JavaScript:alert(document.cookie)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("trails.php")]
    [InlineData("//evil.example/x")]
    [InlineData("data:text/html,<b>x</b>")]
    [InlineData("ftp://example.org/file")]
    [InlineData("https://example.org/`reboot`")]
    [InlineData("https://example.org/$(id)")]
    [InlineData("https://example.org/a|sh")]
    [InlineData("https://example.org/a b")]
    [InlineData("https://example.org/a\nb")]
    [InlineData("https://example.org/\"quoted\"")]
    [InlineData("https:relative/path")]
    [InlineData("tel:")]
    [InlineData("tel:call-me")]
    [InlineData("mailto:")]
    [InlineData("")]
    [InlineData("   ")]
    public void Other_addresses_are_refused(string url) => Assert.Null(LinkAddress.Check(url, out _));

    /// <summary>
    /// An unescaped ampersand in the body would start a new mail field, so it becomes %26, and the
    /// line break becomes the pair %0D%0A. The result must also pass Check, since the handlers
    /// accept nothing else.
    /// </summary>
    [Fact]
    public void Mail_address_encodes_subject_and_body()
    {
        var url = LinkAddress.MailTo("", "Kelmoor guide", "Walk with us & see\nhttps://kelmoor.ie/app?x=1");
        Assert.Equal("mailto:?subject=Kelmoor%20guide&body=Walk%20with%20us%20%26%20see%0D%0Ahttps%3A%2F%2Fkelmoor.ie%2Fapp%3Fx%3D1", url);
        Assert.NotNull(LinkAddress.Check(url, out _));
    }

    [Fact]
    public void Headless_handler_records_what_passes_and_logs_what_it_refuses()
    {
        using var rt = new TestRuntime().CaptureLog();
        var h = new RecordingLinkHandler();
        Assert.True(h.OpenURL("https://kelmoor.ie"));
        Assert.False(h.OpenURL("javascript:alert(1)"));
        // Opened holds the normalised address, so the slash is there although the caller left it
        // out.
        Assert.Equal(new[] { "https://kelmoor.ie/" }, h.Opened);
        Assert.Contains(rt.Logs, l => l.Level == LogLevel.Error && l.Message.Contains("javascript:alert(1)"));
    }

    /// <summary>
    /// A small script takes the place of the system's opener and writes down the arguments it
    /// receives.
    /// </summary>
    [Fact]
    public void Desktop_handler_hands_the_address_as_one_argument_without_a_shell()
    {
        using var rt = new TestRuntime().CaptureLog();
        var dir = Directory.CreateTempSubdirectory("kelmoor-opener-").FullName;
        try
        {
            var record = Path.Combine(dir, "args.txt");
            var opener = Path.Combine(dir, "opener");
            // Writes each argument on its own line: a shell splitting the address would show as several lines.
            File.WriteAllText(opener, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\" >> '{record}'; done\n");
            // A newly written file is not executable, so the script could not be started without
            // this. The call is not supported on Windows.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            var h = new DesktopLinkHandler { Opener = opener };

            // The ampersands and the semicolon would end a command in a shell, so the address
            // arrives whole only if no shell handles it.
            var url = "https://maps.example.com/dir/?api=1&origin=53.1,-7.2&destination=53.2,-7.3;x=1";
            Assert.True(h.OpenURL(url));
            // If a shell ever expanded this address, touch would create the file "pwned", which is
            // checked for below.
            Assert.False(h.OpenURL("https://example.org/$(touch " + Path.Combine(dir, "pwned") + ")"));
            Assert.False(h.OpenURL("file:///etc/passwd"));

            var deadline = Environment.TickCount64 + 5000;
            // The runtime owns this thread's synchronisation context, so wait without awaiting.
            while (!File.Exists(record) && Environment.TickCount64 < deadline) Thread.Sleep(20);
            // The record file appears with the first argument. The extra wait gives any further
            // arguments time to be written, so a split address would be noticed.
            Thread.Sleep(100);
            Assert.Equal(new[] { url }, File.ReadAllLines(record));
            Assert.False(File.Exists(Path.Combine(dir, "pwned")));
            Assert.Equal(new[] { url }, h.Opened);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// A program that cannot be started must lead to false and a logged error, not to an exception
    /// in the caller.
    /// </summary>
    [Fact]
    public void Desktop_handler_without_an_opener_reports_an_error()
    {
        using var rt = new TestRuntime().CaptureLog();
        var h = new DesktopLinkHandler { Opener = "kelmoor-no-such-opener" };
        Assert.False(h.OpenURL("https://kelmoor.ie"));
        Assert.Contains(rt.Logs, l => l.Level == LogLevel.Error && l.Message.Contains("not installed"));
    }
}
