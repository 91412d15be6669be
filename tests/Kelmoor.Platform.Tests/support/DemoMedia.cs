using Kelmoor.Platform.Desktop.Media;
namespace Kelmoor.Platform.Tests.Support;

/// <summary>The repository's demo media files, and waits on real decoding.</summary>
public static class DemoMedia
{
    private static readonly Lazy<string> Root = new(() =>
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var demo = Path.Combine(dir.FullName, "demo");
            if (Directory.Exists(Path.Combine(demo, "media"))) return demo;
        }
        throw new DirectoryNotFoundException("No demo folder above " + AppContext.BaseDirectory);
    });

    /// <summary>A file under demo/ ("media/guide/guide-heron.webm").</summary>
    public static string File(string relative) => Path.Combine(Root.Value, relative);

    /// <summary>Steps the app until the condition holds; gives up once the timeout has passed in wall time as well as in app time (decoding is real work).</summary>
    public static bool StepUntil(TestApp app, Func<bool> condition, double timeoutSeconds = 20) => app.Host.StepUntil(condition, (float)timeoutSeconds);

    /// <summary>ffmpeg and ffprobe children that this test's app started, read from /proc (what the OS sees, not what the code
    /// counts); other tests' apps run beside it.</summary>
    public static int MediaChildren()
    {
        int self = Environment.ProcessId, count = 0;
        foreach (var id in MediaProcess.StartedIds)
        {
            var dir = "/proc/" + id;
            try
            {
                var stat = System.IO.File.ReadAllText(Path.Combine(dir, "stat"));
                int close = stat.LastIndexOf(')');
                var name = stat[(stat.IndexOf('(') + 1)..close];
                var fields = stat[(close + 2)..].Split(' ');
                // Zombies do not count: they have ended and only wait to be reaped.
                if (fields[0] == "Z") continue;
                if (int.Parse(fields[1]) == self && (name == "ffmpeg" || name == "ffprobe")) count++;
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return count;
    }
}
