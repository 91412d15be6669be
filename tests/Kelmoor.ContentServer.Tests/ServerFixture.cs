/*
 * Holds the one running server, client and media folder that the test classes of the "server"
 * collection share. xUnit calls InitializeAsync before the first of their tests and DisposeAsync
 * after the last, so whatever a test changes on Host stays until it is cleared.
 */
using System.Text.Json.Nodes;

namespace Kelmoor.ContentServer.Tests;

/// <summary>One real server on a free loopback port over the demo content, with a small media folder of its own.</summary>
public sealed class ServerFixture : IAsyncLifetime
{
    /// <summary>
    /// Null until InitializeAsync has finished; xUnit awaits that before it runs a test.
    /// </summary>
    public ContentServerHost Host { get; private set; } = null!;

    public HttpClient Client { get; } = new() { Timeout = TimeSpan.FromSeconds(30) };

    public string MediaRoot { get; } = Path.Combine(Path.GetTempPath(), "kelmoor-media-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Each byte is its index times 7, cut to 8 bits: index 37 gives 259, stored as 3. Neighbouring
    /// bytes differ, so a part read from a slightly wrong offset is noticed.
    /// </summary>
    public static readonly byte[] Picture = Enumerable.Range(0, 3000).Select(i => (byte)(i * 7)).ToArray();

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Path.Combine(MediaRoot, "images"));
        Directory.CreateDirectory(Path.Combine(MediaRoot, "audio", "en"));
        Directory.CreateDirectory(Path.Combine(MediaRoot, "guide"));
        await File.WriteAllBytesAsync(Path.Combine(MediaRoot, "images", "sculpture-heron.jpg"), Picture);
        await File.WriteAllBytesAsync(Path.Combine(MediaRoot, "audio", "en", "heron-en.mp3"), Picture[..1200]);
        await File.WriteAllBytesAsync(Path.Combine(MediaRoot, "guide", "guide-heron.webm"), Picture[..800]);
        Host = await ContentServerHost.StartAsync(new ContentServerOptions { MediaRoot = MediaRoot });
    }

    public async Task DisposeAsync()
    {
        // The server stops before the folder goes, so it holds no file open during the delete.
        Client.Dispose();
        await Host.DisposeAsync();
        Directory.Delete(MediaRoot, recursive: true);
    }

    /// <summary>
    /// The HTTP status is not checked. JSON that is not an object fails with the received text in
    /// the message.
    /// </summary>
    public async Task<JsonObject> GetEnvelopeAsync(string pathAndQuery)
    {
        using var response = await Client.GetAsync(Host.BaseURL + pathAndQuery);
        var text = await response.Content.ReadAsStringAsync();
        return JsonNode.Parse(text) as JsonObject ?? throw new Xunit.Sdk.XunitException("Not a JSON object: " + text);
    }
}

[CollectionDefinition("server")]
public sealed class ServerCollection : ICollectionFixture<ServerFixture>;
