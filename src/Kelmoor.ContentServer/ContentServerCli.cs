/*
 * Turns a command line into either a running content server or a finished static export, and turns
 * the outcome into an exit code. RunAsync picks the mode, has Parse check the options against that
 * mode's list, and puts the folder options into one ContentServerOptions that Serve or Export then
 * uses. Serve stays in its call until the process is signalled, while Export does its work
 * synchronously and returns. Results go to the output writer and problems to the error writer. The
 * exit code is 0 for success, the caller's usageExit for an unusable command line, ContentProblems
 * for bad content and 1 for the other failures caught here.
 */
using System.Globalization;
using System.Runtime.InteropServices;

namespace Kelmoor.ContentServer;

/// <summary>
/// The content server's command line, shared by its own executable and by `kelmoor serve` / `kelmoor export`.
/// Relative paths count from the caller's working folder.
/// </summary>
public static class ContentServerCli
{
    /// <summary>Exit code of a command line with a content folder that has problems.</summary>
    public const int ContentProblems = 65;

    /// <summary>Runs "serve [options]" or "export [options]" (for the server's own executable the "serve" may be left out).</summary>
    /// <param name="name">How the caller is run, for usage lines: "kelmoor" or "Kelmoor.ContentServer".</param>
    /// <param name="usageExit">Exit code for a command line that cannot be used.</param>
    public static async Task<int> RunAsync(string[] args, string name, int usageExit, TextWriter? output = null, TextWriter? errors = null)
    {
        output ??= Console.Out;
        errors ??= Console.Error;
        var usage =
            $"Usage: {name} serve [--port N] [--content DIR] [--media DIR] [--web DIR] [--verbose]\n" +
            "  Serves the Kelmoor content API on 127.0.0.1 (port 0 picks a free one) and prints its BaseURL.\n" +
            $"       {name} export --out DIR [--content DIR] [--media DIR] [--web DIR] [--origin URL] [--listen ADDR] [--zooms FROM-TO]\n" +
            "  Writes every reply, file and map tile as a static site with an nginx.conf, and switches DIR/current to it.\n" +
            "Without --content the demo content is used (with its media, web pages and town map).";
        bool export = args.Length > 0 && args[0] == "export";
        // The pattern covers both words, so only a leading "export" or "serve" is cut off. "--port
        // 80" is passed on whole and, like an empty command line, means serve.
        var rest = args.Length > 0 && args[0] is "export" or "serve" ? args[1..] : args;
        Dictionary<string, string?> given;
        try
        {
            // Each mode has its own list, so an option of the other mode is refused as unknown
            // rather than ignored: "serve --out x" ends with usageExit.
            given = Parse(rest, export
                ? ["--out", "--content", "--media", "--web", "--origin", "--listen", "--zooms"]
                : ["--port", "--content", "--media", "--web"],
                export ? [] : ["--verbose"]);
        }
        catch (ArgumentException e)
        {
            errors.WriteLine(e.Message);
            errors.WriteLine(usage);
            return usageExit;
        }
        // Parse goes on after --help, so a bad option elsewhere on the line wins over it and gives
        // usageExit instead of 0.
        if (given.ContainsKey("--help"))
        {
            output.WriteLine(usage);
            return 0;
        }
        // Options not given stay null, and ContentSite.Open fills them in. With --content alone,
        // media and web come from the demo folder if one is found, otherwise from folders beside
        // the content folder.
        var source = new ContentServerOptions
        {
            ContentRoot = given.GetValueOrDefault("--content"),
            MediaRoot = given.GetValueOrDefault("--media"),
            WebRoot = given.GetValueOrDefault("--web"),
        };
        return export ? Export(given, source, usage, usageExit, output, errors) : await Serve(given, source, usage, usageExit, output, errors);
    }

    /// <summary>Options by name; each at most once, each value-taking one with a value.</summary>
    private static Dictionary<string, string?> Parse(string[] args, string[] valued, string[] flags)
    {
        // Keys and option names compare by exact case, so "--Port" is unknown. A flag is stored
        // with a null value and is tested by its presence.
        var given = new Dictionary<string, string?>(StringComparer.Ordinal);
        for (var i = 0; i < args.Length; i++)
        {
            var option = args[i];
            if (option is "-h" or "--help")
            {
                given["--help"] = null;
                continue;
            }
            if (!valued.Contains(option) && !flags.Contains(option))
                throw new ArgumentException($"Unknown option \"{option}\"");
            // The last of two would win silently, and the first is then a surprise.
            if (given.ContainsKey(option))
                throw new ArgumentException($"{option} is given twice");
            if (flags.Contains(option))
            {
                given[option] = null;
                continue;
            }
            // Only a leading "--" marks a missing value. In "--port -1" the "-1" is therefore
            // taken as the value, and Serve refuses it later.
            if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                throw new ArgumentException($"{option} needs a value");
            // The increment steps over the value, so the loop doesn't read it as an option.
            given[option] = args[++i];
        }
        return given;
    }

    private static async Task<int> Serve(Dictionary<string, string?> given, ContentServerOptions options, string usage, int usageExit,
        TextWriter output, TextWriter errors)
    {
        // Without --port the options keep port 0, which picks a free one.
        if (given.TryGetValue("--port", out var text))
        {
            // NumberStyles.None allows digits only, so "+80", "-1" and " 80" fail, as does a
            // number too big for an int. 70000 parses but falls outside the range.
            if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port is < 0 or > 65535)
            {
                errors.WriteLine($"--port takes a number from 0 to 65535, not \"{text}\"");
                errors.WriteLine(usage);
                return usageExit;
            }
            options.Port = port;
        }
        options.Verbose = given.ContainsKey("--verbose");

        ContentServerHost host;
        try
        {
            // Returns once the server is listening, so the address printed below already holds the
            // real port, even when 0 was asked for. A port already in use surfaces as an
            // IOException and ends with exit code 1.
            host = await ContentServerHost.StartAsync(options);
        }
        catch (ContentException e)
        {
            errors.WriteLine(e.Message);
            return ContentProblems;
        }
        catch (Exception e) when (e is IOException or DirectoryNotFoundException or UnauthorizedAccessException)
        {
            errors.WriteLine(e.Message);
            return 1;
        }

        output.WriteLine(host.BaseURL);
        output.WriteLine($"Admin requests (/admin/faults, /admin/requests) need the header {ContentServerHost.AdminTokenHeader}: {host.AdminToken}");
        // A caller may read the address through a buffered writer, and the method now waits for a
        // signal, so without the flush the lines could stay unseen.
        output.Flush();
        var stop = new TaskCompletionSource();
        // Cancel stops the runtime from ending the process at once, which lets the host be
        // disposed below. TrySetResult tolerates a second signal, where SetResult would throw.
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop.TrySetResult(); });
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; stop.TrySetResult(); });
        await stop.Task;
        await host.DisposeAsync();
        return 0;
    }

    private static int Export(Dictionary<string, string?> given, ContentServerOptions source, string usage, int usageExit,
        TextWriter output, TextWriter errors)
    {
        if (given.GetValueOrDefault("--out") is not { } outRoot)
        {
            errors.WriteLine("export needs --out DIR");
            errors.WriteLine(usage);
            return usageExit;
        }
        var zooms = ExportOptions.DefaultTileZooms;
        if (given.TryGetValue("--zooms", out var zoomText))
        {
            // The value can't be null here, because Parse stores --zooms only with one. "10-19"
            // splits into two parts and gives (10, 19); "10" has one part, "-5-3" has three and
            // "10-" has an empty second part, so all of those are refused.
            var parts = zoomText!.Split('-');
            if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var from)
                || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var to))
            {
                errors.WriteLine($"--zooms takes FROM-TO, such as 10-19, not \"{zoomText}\"");
                errors.WriteLine(usage);
                return usageExit;
            }
            zooms = (from, to);
        }

        try
        {
            var options = new ExportOptions
            {
                Source = source,
                OutRoot = outRoot,
                Listen = given.GetValueOrDefault("--listen"),
                Log = output,
                Origin = given.GetValueOrDefault("--origin") ?? ExportOptions.DefaultOrigin,
                TileZooms = zooms,
            };
            var result = SiteExport.Run(options);
            // Made absolute so that the printed nginx command works from any folder, even when
            // --out was relative.
            var root = Path.GetFullPath(outRoot);
            // Invariant formatting keeps the decimal point whatever the system's culture. Sizes
            // are divided by 1024 × 1024, so 1572864 bytes print as 1.5 MB.
            output.WriteLine(FormattableString.Invariant(
                $"Exported {result.Replies} replies, {result.Files} files ({result.Bytes / 1048576.0:0.0} MB) and {result.Tiles} map tiles ({result.TileBytes / 1048576.0:0.0} MB) to {result.Release}."));
            if (result.Skipped is { Count: > 0 } skipped)
                output.WriteLine($"{skipped.Count} links that lead out of their folders were left out (listed above).");
            output.WriteLine($"Serve it: mkdir -p {root}/{SiteExport.PrefixFolder}/logs && nginx -p {root}/{SiteExport.PrefixFolder} -c {root}/{SiteExport.CurrentLink}/nginx.conf -g 'daemon off;'");
            if (result.ConfChanged)
                output.WriteLine("nginx.conf changed: a running nginx needs a reload (the same command with -s reload).");
            foreach (var line in SiteExport.CdnAdvice())
                output.WriteLine(line);
            return 0;
        }
        catch (ContentException e)
        {
            errors.WriteLine(e.Message);
            return ContentProblems;
        }
        catch (ExportException e)
        {
            // Printed without the prefix used below, since such messages can already say what
            // became of the live release, as those from NginxCheck do.
            errors.WriteLine(e.Message);
            return 1;
        }
        catch (Exception e) when (e is IOException or DirectoryNotFoundException or UnauthorizedAccessException)
        {
            errors.WriteLine("The export failed, the live release is unchanged: " + e.Message);
            return 1;
        }
    }
}
