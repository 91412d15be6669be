/*
 * Builds the release tarball with the packaging script, unpacks it into a made-up home folder and
 * runs the installed command there. The one test goes in order: check the unpacked files, sync
 * from a content server in the test process, play a flow with no server configured, then export a
 * site. Later steps use the folders and the environment set up by earlier ones. Run starts every
 * external program and returns its exit code and text, which the assertions show on failure.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Text.Json.Nodes;
using Kelmoor.ContentServer;

namespace Kelmoor.Smoke.Tests;

/// <summary>scripts/package.sh: the self-contained tarball, unpacked as a visitor centre would into ~/.local, syncs from a content server.</summary>
public sealed class PackageTests : IAsyncLifetime
{
    private readonly string _folder = Directory.CreateTempSubdirectory("kelmoor-package-test-").FullName;
    private ContentServerHost _server = null!;

    public async Task InitializeAsync() => _server = await ContentServerHost.StartAsync(new ContentServerOptions { EnableAdmin = false });

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Climbs from the test binaries to the folder holding the solution file, so the test does not
    /// depend on the directory it is started from.
    /// </summary>
    private static string Repository()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Kelmoor.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("No Kelmoor.sln above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Runs a program to its end and returns its exit code with standard output followed by
    /// standard error, not interleaved. Variables are inherited unless given here; a null value
    /// removes one. Past the limit it kills the process tree and throws with the text so far.
    /// </summary>
    private static async Task<(int Code, string Output)> Run(string program, IEnumerable<string> arguments, TimeSpan limit,
        IDictionary<string, string?>? environment = null, string? folder = null)
    {
        var start = new ProcessStartInfo(program, arguments) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (folder != null) start.WorkingDirectory = folder;
        foreach (var (key, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) start.Environment.Remove(key);
            else start.Environment[key] = value;
        }
        using var process = Process.Start(start)!;
        // Both reads start before the wait: a program that fills a pipe nobody reads would never
        // exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var cancel = new CancellationTokenSource(limit);
        try
        {
            await process.WaitForExitAsync(cancel.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} did not finish in {limit}: {await output}{await errors}");
        }
        return (process.ExitCode, await output + await errors);
    }

    [Fact]
    public async Task The_tarball_unpacked_into_a_users_local_folder_runs_its_own_sync_without_dotnet()
    {
        var (code, output) = await Run("bash", [Path.Combine(Repository(), "scripts", "package.sh"), "--out", Path.Combine(_folder, "out")],
            TimeSpan.FromMinutes(20));
        Assert.True(code == 0, output);
        // The script must print the tarball's path as its last line. Run puts standard error after
        // standard output, so nothing may follow there either.
        var tarball = output.TrimEnd().Split('\n')[^1].Trim();
        Assert.Matches(@"/kelmoor-.+-linux-x64\.tar\.gz$", tarball);

        // As the README says: tar -xzf kelmoor-….tar.gz -C ~/.local --strip-components=1
        var local = Directory.CreateDirectory(Path.Combine(_folder, "home", ".local")).FullName;
        (code, output) = await Run("tar", ["-xzf", tarball, "-C", local, "--strip-components=1"], TimeSpan.FromMinutes(2));
        Assert.True(code == 0, output);

        var runtimeConfig = JsonNode.Parse(File.ReadAllText(Path.Combine(local, "lib", "kelmoor", "Kelmoor.Desktop.runtimeconfig.json")))!;
        Assert.NotNull(runtimeConfig["runtimeOptions"]?["includedFrameworks"]); // the runtime travels with the app
        Assert.True(File.Exists(Path.Combine(local, "lib", "kelmoor", "libcoreclr.so")));
        var desktop = File.ReadAllLines(Path.Combine(local, "share", "applications", "kelmoor.desktop"));
        Assert.Contains("Exec=kelmoor", desktop);
        Assert.Contains("Icon=kelmoor", desktop);
        Assert.Contains("StartupWMClass=Kelmoor guide", desktop);
        Assert.True(File.Exists(Path.Combine(local, "lib", "kelmoor", "demo", "content", "common", "pois.json")), "the demo guide travels with the app");
        Assert.True(File.Exists(Path.Combine(local, "lib", "kelmoor", "demo", "map", "kelmoor.geojson")));
        Console.WriteLine($"package: {new FileInfo(tarball).Length / 1048576.0:0.0} MB ({tarball})");
        var png = File.ReadAllBytes(Path.Combine(local, "share", "icons", "hicolor", "256x256", "apps", "kelmoor.png"));
        // A PNG starts with an 8-byte signature, then the header chunk's 4-byte length and 4-byte
        // type. Width therefore sits at byte 16 and height at 20, both big-endian.
        Assert.Equal(256, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(256, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        Assert.Contains("<svg", File.ReadAllText(Path.Combine(local, "share", "icons", "hicolor", "scalable", "apps", "kelmoor.svg")));

        // No .NET on the way: no dotnet on PATH, no DOTNET_ROOT, and a home of its own.
        var home = Path.Combine(_folder, "home");
        // The null entries are removed from the inherited environment. Dropping the base URL
        // matters for the later runs, which must find no server configured.
        var noDotnet = new Dictionary<string, string?>
        {
            ["PATH"] = "/nonexistent",
            ["DOTNET_ROOT"] = null,
            ["HOME"] = home,
            ["XDG_DATA_HOME"] = Path.Combine(local, "share"),
            ["XDG_CONFIG_HOME"] = Path.Combine(home, ".config"),
            ["KELMOOR_Content__BaseURL"] = null,
        };
        // A full path, since the PATH above finds nothing.
        var kelmoor = Path.Combine(local, "bin", "kelmoor");
        (code, output) = await Run(kelmoor,
            ["sync", "--server", _server.BaseURL, "--data-dir", Path.Combine(_folder, "data"), "--language", "4", "--timeout", "240"],
            TimeSpan.FromMinutes(5), noDotnet);
        Assert.True(code == 0, output);
        Assert.Contains("Language Italian (index 4, lang_id 5)", output);
        Assert.Contains("Everything loaded.", output);
        // Counted on the server's side, so it shows that the media files were really requested
        // from it and not just reported as loaded.
        Assert.True(_server.RequestLog.Count("/media/") > 50, output);

        // With no server configured, as the menu entry starts it: the demo guide it carries, served in-process, to the trail list.
        var flow = Path.Combine(_folder, "to-the-trails.yaml");
        // The first wait is the long one, 90 seconds, as it covers the start of the app. The data
        // folder "fresh" is not the one synced above, so that content cannot help the flow along.
        File.WriteAllText(flow, """
            name: The installed guide with nothing configured reaches its trail list
            ---
            - launchApp: {clearState: true}
            - assertVisible: {text: "Skip", timeout: 90}
            - tapOn: "Skip"
            - assertVisible: {text: "Kelmoor Sculpture Trail", timeout: 20}
            - takeScreenshot: installed-trails
            """);
        (code, output) = await Run(kelmoor, ["--headless", "--flow", flow, "--data-dir", Path.Combine(_folder, "fresh"), "--screenshot-dir", Path.Combine(_folder, "shots")],
            TimeSpan.FromMinutes(5), noDotnet, folder: home);
        Assert.True(code == 0, output);
        Assert.Contains("No content server given: serving the demo content at http://127.0.0.1:", output);
        // The file name comes from the flow's takeScreenshot step, so the picture also shows that
        // the flow reached its end.
        Assert.True(File.Exists(Path.Combine(_folder, "shots", "installed-trails.png")), output);

        // Publishing from the installed command: relative paths count from where it is run.
        (code, output) = await Run(kelmoor, ["export", "--out", "site", "--zooms", "10-14"], TimeSpan.FromMinutes(5), noDotnet, folder: home);
        Assert.True(code == 0, output);
        // The command runs in home, so "--out site" becomes home/site, and the published files lie
        // below its current/site folder.
        Assert.True(File.Exists(Path.Combine(home, "site", "current", "site", "replies", "1", "pois.json")), output);
        Assert.True(Directory.EnumerateFiles(Path.Combine(home, "site", "current", "site", "tiles"), "*.png", SearchOption.AllDirectories).Any(), output);
        (code, output) = await Run(kelmoor, ["export", "--out", "site", "--out", "other"], TimeSpan.FromMinutes(1), noDotnet, folder: home);
        // A repeated option must be refused with exit code 2 and a message, not settled by taking
        // one of the two values.
        Assert.True(code == 2, output);
        Assert.Contains("--out is given twice", output);
    }
}
