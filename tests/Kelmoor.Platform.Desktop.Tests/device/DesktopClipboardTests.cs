/*
 * Tests DesktopClipboard against a small shell script named xclip that keeps the selection in a
 * file. The constructor points PATH and the display variables at the test's setup, each test
 * writes the script before it makes the clipboard, and Dispose restores the environment. These
 * variables belong to the whole process, so the tests run in the collection that allows no
 * parallel work.
 */
namespace Kelmoor.Platform.Desktop.Tests.Device;

/// <summary>The desktop clipboard through a stand-in "xclip" on PATH that keeps the selection in a file, as the real tool serves it.</summary>
[Collection("desktop")]
public sealed class DesktopClipboardTests : IDisposable
{
    private readonly LoggedRuntime _rt = new();
    /// <summary>
    /// A null value records that the variable was not set; setting it back to null removes it
    /// again.
    /// </summary>
    private readonly Dictionary<string, string?> _saved = new();
    private readonly string _selection;

    public DesktopClipboardTests()
    {
        _selection = Path.Combine(_rt.Dir, "selection.txt");
        foreach (var name in new[] { "PATH", "DISPLAY", "WAYLAND_DISPLAY" }) _saved[name] = Environment.GetEnvironmentVariable(name);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
        Environment.SetEnvironmentVariable("DISPLAY", ":99");
        // The script's folder goes first so it wins over an installed xclip; the old PATH stays
        // behind it because the script needs cat and sleep.
        Environment.SetEnvironmentVariable("PATH", Path.Combine(_rt.Dir, "bin") + ":" + _saved["PATH"]);
    }

    /// <summary>
    /// A call with -o among its arguments is a read and runs readBody; any other call is a copy and
    /// saves its standard input as the selection. Calling this again replaces the script.
    /// </summary>
    private void FakeXclip(string readBody)
    {
        var bin = Directory.CreateDirectory(Path.Combine(_rt.Dir, "bin")).FullName;
        var tool = Path.Combine(bin, "xclip");
        File.WriteAllText(tool, $"#!/bin/sh\ncase \"$*\" in\n  *-o*) {readBody} ;;\n  *) cat > '{_selection}' ;;\nesac\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(tool, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    [Fact]
    public void A_paste_reads_what_another_program_put_on_the_clipboard()
    {
        FakeXclip($"cat '{_selection}'");
        var clipboard = new DesktopClipboard();
        Assert.Equal("xclip", clipboard.Backend);
        // Written behind the clipboard's back, so the text can only come from running the tool.
        File.WriteAllText(_selection, "Kéll's Bridge\nMarket Square");
        Assert.Equal("Kéll's Bridge\nMarket Square", clipboard.GetText());

        clipboard.SetText("Młyn");
        // The tool may still be writing when SetText returns, so poll the file for up to five
        // seconds.
        var deadline = Environment.TickCount64 + 5000;
        while ((!File.Exists(_selection) || File.ReadAllText(_selection) != "Młyn") && Environment.TickCount64 < deadline) Thread.Sleep(20);
        Assert.Equal("Młyn", clipboard.GetText());
    }

    [Fact]
    public void An_empty_clipboard_pastes_nothing_and_one_that_does_not_answer_gives_the_last_copied_text_in_time()
    {
        FakeXclip("exit 1");
        var clipboard = new DesktopClipboard();
        Assert.Equal("", clipboard.GetText());

        // Reads now hang for five seconds and print nothing, while copies still work. The text
        // "heron" can therefore only come from what the clipboard itself remembers, and it must
        // come within three.
        FakeXclip("sleep 5");
        clipboard.SetText("heron");
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Assert.Equal("heron", clipboard.GetText());
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(3), "the paste waited " + watch.Elapsed);
        Assert.Contains(_rt.Logs, l => l.Message.Contains("took too long"));
    }

    public void Dispose()
    {
        foreach (var (name, value) in _saved) Environment.SetEnvironmentVariable(name, value);
        _rt.Dispose();
    }
}
