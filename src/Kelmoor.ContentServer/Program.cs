/*
 * Runs the content server until it is told to stop, or, when the first argument is "export",
 * writes the static site and ends. Both paths parse their options in a loop, run the work and turn
 * failures into exit codes: 64 for wrong arguments, 65 for content problems, 1 for file errors or
 * a failed export. Error messages go to standard error, which leaves standard output to the base
 * URL or the export summary.
 */
using System.Runtime.InteropServices;
using Kelmoor.ContentServer;

const string usage =
    "Usage: Kelmoor.ContentServer [--port N] [--content DIR] [--media DIR] [--web DIR] [--verbose]\n" +
    "Serves the Kelmoor content API on 127.0.0.1 (port 0 picks a free one) and prints its BaseURL.\n" +
    "       Kelmoor.ContentServer export --out DIR [--content DIR] [--media DIR] [--web DIR] [--origin URL] [--listen ADDR]\n" +
    "Writes every reply and file as a static site with an nginx.conf, and switches DIR/current to it.";

// Only the first argument selects the export; the rest is passed on without it, as Export has its
// own set of options.
if (args.Length > 0 && args[0] == "export")
    return Export(args[1..]);

var options = new ContentServerOptions();
for (var i = 0; i < args.Length; i++)
{
    // Advances the loop's own index, so the value is not read again as an option. For "--port
    // 8080" it returns "8080" and the loop moves on to what follows; as the last argument,
    // "--port" throws and ends in exit code 64.
    string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    try
    {
        switch (args[i])
        {
            case "--port":
                var text = Value();
                if (!int.TryParse(text, out var port) || port is < 0 or > 65535)
                    throw new ArgumentException($"--port takes a number from 0 to 65535, not \"{text}\"");
                options.Port = port;
                break;
            case "--content": options.ContentRoot = Value(); break;
            case "--media": options.MediaRoot = Value(); break;
            case "--web": options.WebRoot = Value(); break;
            case "--verbose": options.Verbose = true; break;
            case "-h" or "--help":
                Console.WriteLine(usage);
                return 0;
            default:
                throw new ArgumentException($"Unknown option \"{args[i]}\"");
        }
    }
    catch (ArgumentException e)
    {
        Console.Error.WriteLine(e.Message);
        Console.Error.WriteLine(usage);
        return 64;
    }
}

ContentServerHost host;
try
{
    host = await ContentServerHost.StartAsync(options);
}
catch (ContentException e)
{
    Console.Error.WriteLine(e.Message);
    return 65;
}
catch (Exception e) when (e is IOException or DirectoryNotFoundException)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}

// Printed only once the host has started, so the line gives a caller the address, including the
// port picked for port 0.
Console.WriteLine(host.BaseURL);
var stop = new TaskCompletionSource();
// Cancel = true holds back the default termination, so the code after the await can still dispose
// the host. Both handlers may fire, and more than once, so they use TrySetResult, which ignores a
// second completion where SetResult would throw.
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop.TrySetResult(); });
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.TrySetResult(); };
await stop.Task;
await host.DisposeAsync();
return 0;

static int Export(string[] args)
{
    var source = new ContentServerOptions();
    string? outRoot = null, origin = null, listen = null;
    for (var i = 0; i < args.Length; i++)
    {
        string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
        try
        {
            switch (args[i])
            {
                case "--content": source.ContentRoot = Value(); break;
                case "--media": source.MediaRoot = Value(); break;
                case "--web": source.WebRoot = Value(); break;
                case "--out": outRoot = Value(); break;
                case "--origin": origin = Value(); break;
                case "--listen": listen = Value(); break;
                default: throw new ArgumentException($"Unknown option \"{args[i]}\"");
            }
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(usage);
            return 64;
        }
    }
    // Checked after the loop, since --out may stand anywhere among the options.
    if (outRoot is null)
    {
        Console.Error.WriteLine("export needs --out DIR");
        Console.Error.WriteLine(usage);
        return 64;
    }

    try
    {
        var options = new ExportOptions
        {
            Source = source, OutRoot = outRoot, Listen = listen, Log = Console.Out, Origin = origin ?? ExportOptions.DefaultOrigin,
        };
        var result = SiteExport.Run(options);
        // The full path makes the printed nginx command work from another working directory.
        var root = Path.GetFullPath(outRoot);
        // 1048576 is 1024 × 1024, so 5242880 bytes are shown as 5.0 MB; the .0 keeps the division
        // from dropping the fraction.
        Console.WriteLine($"Exported {result.Replies} replies and {result.Files} files ({result.Bytes / 1048576.0:0.0} MB) to {result.Release}.");
        Console.WriteLine($"Serve it: mkdir -p {root}/{SiteExport.PrefixFolder}/logs && nginx -p {root}/{SiteExport.PrefixFolder} -c {root}/{SiteExport.CurrentLink}/nginx.conf -g 'daemon off;'");
        if (result.ConfChanged)
            Console.WriteLine("nginx.conf changed: a running nginx needs a reload (the same command with -s reload).");
        return 0;
    }
    catch (ContentException e)
    {
        // Bad content gets its own code, 65, as in server mode, so a script can tell it from a
        // failed write.
        Console.Error.WriteLine(e.Message);
        return 65;
    }
    catch (ExportException e)
    {
        Console.Error.WriteLine(e.Message);
        return 1;
    }
    catch (Exception e) when (e is IOException or DirectoryNotFoundException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine("The export failed, the live release is unchanged: " + e.Message);
        return 1;
    }
}
