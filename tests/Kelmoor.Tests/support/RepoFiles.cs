using Kelmoor.ContentServer;

namespace Kelmoor.Tests.Support;

/// <summary>Finds the repository's own files (flows, demo content) from the test binaries' folder.</summary>
public static class RepoFiles
{
    /// <summary>The file at <paramref name="relative"/> from the repository root.</summary>
    public static string Find(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, relative);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException(relative);
    }

    /// <summary>A file of the demo content set.</summary>
    public static string Demo(string relative) => Find(Path.Combine("demo", relative));
}

/// <summary>Starts and stops the real content server for flow tests, off the test's synchronisation context.</summary>
public static class DemoServer
{
    public static ContentServerHost Start(ContentServerOptions? options = null) =>
        Task.Run(() => ContentServerHost.StartAsync(options ?? new ContentServerOptions { EnableAdmin = false })).GetAwaiter().GetResult();

    public static void Stop(ContentServerHost server) => Task.Run(async () => await server.DisposeAsync()).GetAwaiter().GetResult();
}
