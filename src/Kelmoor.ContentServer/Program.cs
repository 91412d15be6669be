using System.Runtime.InteropServices;
using Kelmoor.ContentServer;

const string usage =
    "Usage: Kelmoor.ContentServer [--port N] [--content DIR] [--media DIR] [--web DIR] [--verbose]\n" +
    "Serves the Kelmoor content API on 127.0.0.1 (port 0 picks a free one) and prints its BaseURL.";

var options = new ContentServerOptions();
for (var i = 0; i < args.Length; i++)
{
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

Console.WriteLine(host.BaseURL);
var stop = new TaskCompletionSource();
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop.TrySetResult(); });
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.TrySetResult(); };
await stop.Task;
await host.DisposeAsync();
return 0;
