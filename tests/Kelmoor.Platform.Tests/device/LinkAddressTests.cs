/*
 * Checks which addresses LinkAddress.Check accepts, in what form it returns them, and that
 * RecordingLinkHandler applies the same rules. Check returns the address to open, or null together
 * with a reason. MailTo builds an address that must itself pass Check.
 */
using Kelmoor.Platform;
using Kelmoor.Platform.Tests.Support;

namespace Kelmoor.Platform.Tests.Device;

public class LinkAddressTests
{
    /// <summary>
    /// The accepted address may come back changed: a bare host gains a slash, scheme and host
    /// become lower case while the path is kept, and a phone number loses its spaces.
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
    /// Covers other schemes, addresses without a scheme or host, characters such as backquotes,
    /// pipes, quotes and whitespace, and phone or mail addresses with nothing usable after the
    /// colon.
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

    [Fact]
    public void Mail_address_encodes_subject_and_body()
    {
        // An empty recipient leaves nothing between the colon and the question mark. A single
        // newline in the body becomes %0D%0A, and the ampersand becomes %26 so that it does not
        // start a new field.
        var url = LinkAddress.MailTo("", "Kelmoor guide", "Walk with us & see\nhttps://kelmoor.ie/app?x=1");
        Assert.Equal("mailto:?subject=Kelmoor%20guide&body=Walk%20with%20us%20%26%20see%0D%0Ahttps%3A%2F%2Fkelmoor.ie%2Fapp%3Fx%3D1", url);
        Assert.NotNull(LinkAddress.Check(url, out _));
    }

    [Fact]
    public void Headless_handler_records_what_passes_and_logs_what_it_refuses()
    {
        using var f = new HostFixture();
        var logs = new List<(string Message, LogLevel Level)>();
        void OnLog(string m, string s, LogLevel l) => logs.Add((m, l));
        Log.MessageReceived += OnLog;
        var h = new RecordingLinkHandler();
        Assert.True(h.OpenURL("https://kelmoor.ie"));
        Assert.False(h.OpenURL("javascript:alert(1)"));
        // The list holds the form Check returned, with the added slash, and not the text passed
        // in. The refused address leaves no entry.
        Assert.Equal(new[] { "https://kelmoor.ie/" }, h.Opened);
        Log.MessageReceived -= OnLog;
        // The refusal is logged as an error that includes the address, so it can be traced from
        // the log.
        Assert.Contains(logs, l => l.Level == LogLevel.Error && l.Message.Contains("javascript:alert(1)"));
    }
}
