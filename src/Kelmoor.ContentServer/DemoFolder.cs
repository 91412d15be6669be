namespace Kelmoor.ContentServer;

/// <summary>Finds the repository's demo folder (the one holding content/) from where the program runs.</summary>
public static class DemoFolder
{
    /// <summary>The demo folder, or none when neither the program's folder nor the working folder lies under one.</summary>
    public static string? Find()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var demo = Path.Combine(dir.FullName, "demo");
                if (Directory.Exists(Path.Combine(demo, "content")))
                    return demo;
            }
        }
        return null;
    }
}
