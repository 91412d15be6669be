/*
 * Starts the built kelmoor command as a separate process and judges it by what a caller sees: exit
 * code, console text and the files it leaves. Each test gets its own temporary folder, which is
 * also the process's working directory, so relative paths such as "x.yaml" or "d" resolve there.
 * Kelmoor and KelmoorWith run the command, wait for it to end and return the code with both output
 * streams joined. In these tests 0 means success, 1 a flow that failed, and 2 a command line or
 * setting that was refused.
 */
using System.Diagnostics;
using Kelmoor.Desktop;
using Kelmoor.Tests.Support;
using SkiaSharp;

namespace Kelmoor.Tests.Desktop;

/// <summary>The kelmoor command run as a process, as a developer or CI runs it.</summary>
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no two cases share this folder; Dispose
    /// removes it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("kelmoor-cli-").FullName;

    private (int Code, string Output) Kelmoor(params string[] args) => KelmoorWith(null, args);

    private (int Code, string Output) KelmoorWith(IDictionary<string, string>? environment, params string[] args)
    {
        var psi = new ProcessStartInfo(global::Kelmoor.Smoke.Tests.BuiltApp.CommandPath)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = _dir,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Without DISPLAY a headless run cannot lean on an X display that happens to be there.
        psi.Environment.Remove("DISPLAY");
        // A server address set on the developer's machine must not leak into the run. The caller's
        // own variables are applied after this, so a test can still set it.
        psi.Environment.Remove("KELMOOR_Content__BaseURL");
        foreach (var (key, value) in environment ?? new Dictionary<string, string>()) psi.Environment[key] = value;
        using var p = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read. Reading one
        // after the other could hang: the child would block on a full error pipe while the test
        // waits for its output to end.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "kelmoor did not finish");
        return (p.ExitCode, output + err.Result);
    }

    [Theory]
    [InlineData("- launchApp\n- wait: 0.5\n- takeScreenshot: started\n", 0, "PASSED f", "started.png")]
    [InlineData("- launchApp\n- assertVisible: {text: No such text, timeout: 0.5}\n- back\n", 1, "FAILED f at step 2: \"No such text\" is not visible after 0.5 s", "f-failed.png")]
    [InlineData("- launchApp\n- tapOff: x\n", 1, "f.yaml:4: unknown command 'tapOff'", null)]
    public void A_flow_runs_headless_and_its_result_is_the_exit_code(string steps, int code, string says, string? screenshot)
    {
        var flow = Path.Combine(_dir, "f.yaml");
        File.WriteAllText(flow, "name: f\n---\n" + steps);
        var shots = Path.Combine(_dir, "shots");

        var (exit, output) = Kelmoor("--headless", "--flow", flow, "--data-dir", Path.Combine(_dir, "data"), "--screenshot-dir", shots, "--window", "360x640");

        Assert.True(code == exit, $"exit {exit}: {output}");
        Assert.Contains(says, output);
        if (screenshot != null)
        {
            using var bmp = SKBitmap.Decode(Path.Combine(shots, screenshot));
            // The picture has exactly the size given with --window.
            Assert.Equal((360, 640), (bmp.Width, bmp.Height));
        }
        // The process runs in the temporary folder, so a default "flows" folder would turn up
        // there.
        Assert.False(Directory.Exists(Path.Combine(_dir, "flows")), "screenshots went to the default folder");
    }

    [Fact]
    public void The_host_check_flow_passes_in_the_host_check_scene()
    {
        // This flow comes from the repository instead of being written here, and it names its own
        // screenshots.
        var flow = RepoFiles.Find(Path.Combine("flows", "host-check.yaml"));
        var shots = Path.Combine(_dir, "shots");
        var (exit, output) = Kelmoor("--headless", "--scene", "HostCheck", "--flow", flow, "--data-dir", Path.Combine(_dir, "data"), "--screenshot-dir", shots);
        Assert.True(exit == 0, output);
        Assert.True(File.Exists(Path.Combine(shots, "host-check-second.png")));
    }

    [Theory]
    [InlineData(new[] { "--bogus" }, 2, "Unknown argument: --bogus")]
    [InlineData(new[] { "--window", "10x10" }, 2, "--window takes WxH")]
    [InlineData(new[] { "--server", "file:///etc/passwd" }, 2, "--server takes an http or https address")]
    [InlineData(new[] { "--Content:BaseURL=notaurl", "--headless" }, 2, "The setting Content:BaseURL (appsettings.json, KELMOOR_Content__BaseURL or --Content:BaseURL=) takes an http or https address")]
    [InlineData(new[] { "sync", "--data-dir", "d", "--language", "x" }, 2, "--language takes a language index of 0 or more, not 'x'.")]
    [InlineData(new[] { "sync", "--data-dir", "d", "--language", "-1" }, 2, "--language takes a language index of 0 or more, not '-1'.")]
    [InlineData(new[] { "sync", "--data-dir", "d", "--timeout", "abc" }, 2, "--timeout takes a number of seconds above 0, not 'abc'.")]
    [InlineData(new[] { "export", "--out", "a", "--out", "b" }, 2, "--out is given twice")]
    [InlineData(new[] { "export", "--out", "a", "--bogus" }, 2, "Unknown option \"--bogus\"")]
    [InlineData(new[] { "serve", "--port", "x" }, 2, "--port takes a number from 0 to 65535, not \"x\"")]
    [InlineData(new[] { "--headless", "--flow", "missing.yaml" }, 2, "No flow file missing.yaml")]
    [InlineData(new[] { "--scene", "Nowhere", "--headless", "--flow", "x.yaml" }, 2, "No scene 'Nowhere'. The scenes are: Splash, App, Demo, UIKit, ")]
    [InlineData(new[] { "sync", "--server", "ftp://h/", "--data-dir", "d" }, 2, "--server takes an http or https address")]
    [InlineData(new[] { "sync", "--data-dir", "d", "--timeout", "0" }, 2, "--timeout takes a number of seconds above 0")]
    [InlineData(new[] { "sync", "--server", "http://127.0.0.1:9/" }, 2, "Option '--data-dir' is required")]
    public void Bad_arguments_get_a_clear_message(string[] args, int code, string says)
    {
        // The file exists so that the row with the unknown scene fails because of the scene and
        // not because of a missing flow. Nothing creates missing.yaml, which its row relies on.
        File.WriteAllText(Path.Combine(_dir, "x.yaml"), "- launchApp\n");
        var (exit, output) = Kelmoor(args);
        Assert.True(code == exit, $"exit {exit}: {output}");
        Assert.Contains(says, output);
    }

    [Fact]
    public void A_server_address_from_the_environment_that_is_not_one_is_refused_before_anything_starts()
    {
        // The address has no scheme. It must be refused as a setting, with an example of a good
        // one, and not surface later as a connection message or an unhandled exception.
        var (exit, output) = KelmoorWith(new Dictionary<string, string> { ["KELMOOR_Content__BaseURL"] = "guide.example.org/webservices/" }, "--headless");
        Assert.True(exit == 2, output);
        Assert.Contains("takes an http or https address, such as https://guide.example.org/webservices/, not 'guide.example.org/webservices/'.", output);
        Assert.DoesNotContain("Internet Connection", output);
        Assert.DoesNotContain("Unhandled exception", output);
    }

    [Theory]
    [InlineData(new[] { "--window", "10x10" }, "See kelmoor --help.")]
    [InlineData(new[] { "sync", "--data-dir", "d", "--timeout", "0" }, "See kelmoor sync --help.")]
    [InlineData(new[] { "--headless", "--flow", "missing.yaml" }, "No flow file missing.yaml.")]
    [InlineData(new[] { "--scene", "Nowhere", "--headless", "--flow", "x.yaml" }, "The scenes are:")]
    public void A_refused_command_line_says_only_what_is_wrong_before_anything_starts(string[] args, string says)
    {
        File.WriteAllText(Path.Combine(_dir, "x.yaml"), "- launchApp\n");
        var (exit, output) = Kelmoor(args);
        Assert.True(exit != 0, output);
        Assert.Contains(says, output);
        // No help dump, and no demo server started for a run that cannot go ahead.
        Assert.DoesNotContain("Usage:", output);
        Assert.DoesNotContain("demo content", output);
        // The message may take two lines at most, so extra text fails the test even if it contains
        // none of the phrases ruled out above.
        Assert.True(output.Trim().Split('\n').Length <= 2, output);
    }

    [Theory]
    [InlineData("--help", "kelmoor [command] [options]")]
    [InlineData("sync --help", "kelmoor sync [options]")]
    public void Help_names_the_command_as_it_is_run(string args, string usage)
    {
        // "sync --help" has to reach the process as two arguments, hence the split.
        var (exit, output) = Kelmoor(args.Split(' '));
        Assert.Equal(0, exit);
        // Line endings are made uniform first, because the expected text spans two lines and
        // Windows would put a carriage return between them.
        Assert.Contains("Usage:\n  " + usage, output.ReplaceLineEndings("\n"));
        Assert.DoesNotContain("Kelmoor.Desktop", output);
    }

    [Fact]
    public void A_flow_with_an_unclosed_mapping_fails_at_its_line_without_a_stack_trace()
    {
        var flow = Path.Combine(_dir, "f.yaml");
        File.WriteAllText(flow, "name: f\n---\n- launchApp: {clearState: true\n- back\n");
        var (exit, output) = Kelmoor("--headless", "--flow", flow, "--data-dir", Path.Combine(_dir, "data"));
        Assert.True(exit == 1, output);
        Assert.Contains("FAILED " + flow + ":3: not valid YAML", output);
        Assert.DoesNotContain("Unhandled exception", output);
        // .NET begins each line of a stack trace with three spaces and "at", so this catches a
        // trace however it was printed.
        Assert.DoesNotContain("   at ", output);
    }

    // A data folder that cannot be made: its parent is a regular file. (Tests run as root, for whom a read-only folder is still writable.)
    [Fact]
    public void A_data_folder_that_cannot_be_written_is_named_on_the_console_and_in_the_window_and_the_guide_still_runs()
    {
        var blocker = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocker, "");
        var data = Path.Combine(blocker, "kelmoor");
        var flow = Path.Combine(_dir, "ro.yaml");
        // The flow is the check of the window: the message must appear with the folder's path, OK
        // must close it, and the guide must then get as far as its Skip button. The path is
        // escaped twice, first for the regular expression and then by doubling the backslashes,
        // since YAML reads a backslash in double quotes as an escape. A dot becomes "\." and is
        // written as "\\.".
        File.WriteAllText(flow, "name: ro\n---\n- launchApp\n- assertVisible: {text: Cannot save the guide, timeout: 5}\n"
            + "- assertVisible: \".*" + System.Text.RegularExpressions.Regex.Escape(data).Replace("\\", "\\\\") + " cannot be written.*\"\n"
            + "- takeScreenshot: ro\n- tapOn: OK\n- assertVisible: {text: Skip, timeout: 60}\n");
        var shots = Path.Combine(_dir, "shots");

        var (exit, output) = Kelmoor("--headless", "--flow", flow, "--data-dir", data, "--screenshot-dir", shots);

        Assert.True(exit == 0, $"exit {exit}: {output}");
        // The console must name the folder on exactly one line, and that line must point to
        // --data-dir.
        Assert.Single(output.Split('\n'), l => l.StartsWith("The data folder " + data + " cannot be written (") && l.Contains("--data-dir"));
        Assert.DoesNotContain("   at ", output);
        Assert.True(File.Exists(Path.Combine(shots, "ro.png")));
        Assert.False(Directory.Exists(data));
        // Keeps the picture outside the temporary folder, which Dispose deletes; an older copy is
        // overwritten.
        File.Copy(Path.Combine(shots, "ro.png"), global::Kelmoor.Tests.Support.Shots.Path("data-folder-540.png"), true);
    }

    [Fact]
    public void The_write_test_of_a_folder_names_what_went_wrong_and_leaves_nothing_behind()
    {
        var blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "x");
        // The answer names the file that stands in the way, not the deeper path that was asked
        // for.
        Assert.Equal(blocker + " is a file, not a folder", DataFolder.Problem(Path.Combine(blocker, "sub", "deeper")));
        Assert.Equal(blocker + " is a file, not a folder", DataFolder.Problem(blocker));
        var good = Path.Combine(_dir, "fresh", "data");
        Assert.Null(DataFolder.Problem(good));
        // Listing a folder that does not exist throws, so this shows both that the check created
        // the folder and that it removed its trial file.
        Assert.Empty(Directory.EnumerateFileSystemEntries(good));
        var memory = DataFolder.MemoryFolder()!;
        try { Assert.Null(DataFolder.Problem(memory)); }
        finally { Directory.Delete(memory, true); }
    }

    public void Dispose()
    {
        // An IOException, such as from a file still in use, is swallowed so that cleaning up
        // cannot fail a test that passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
