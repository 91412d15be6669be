using Kelmoor.MediaGen.Content;
using Kelmoor.MediaGen.Encode;

namespace Kelmoor.MediaGen.Tests;

/// <summary>Paths of the sample content and scratch folders that clean up after themselves.</summary>
public static class Fixture
{
    public static string Content => Path.Combine(AppContext.BaseDirectory, "fixtures", "content");

    public static ScanResult Scan() => ContentScanner.ScanFolder(Content);

    /// <summary>Full-size pictures, but short and small videos so the suite stays quick.</summary>
    public static readonly Profile Quick = Profile.Demo with
    {
        VideoSeconds = 1.2f,
        GuideSeconds = 0.8f,
        Video360Width = 512,
        Video360Seconds = 0.8f,
    };
}

public sealed class TempFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"mediagen-test-{Guid.NewGuid():N}");

    public TempFolder() => Directory.CreateDirectory(Path);

    public string this[string relative] => System.IO.Path.Combine(Path, relative);

    public void Dispose()
    {
        if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
    }
}
