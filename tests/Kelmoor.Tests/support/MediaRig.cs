using Kelmoor.Platform;

namespace Kelmoor.Tests.Support;

/// <summary>The content rig over the media fixture: the real content server serving its content and files, a temporary {P},
/// and a record of the media events.</summary>
public sealed class MediaRig : IDisposable
{
    public MediaRig()
    {
        Files = new MediaFixture();
        Rig = new ContentRig(options: Files.ServerOptions);
        Events.OnDownlodProgress += (name, p) => Progress.Add((Time.FrameCount, name, p));
        Events.OnDownlodFailed += () => Failures++;
    }

    public MediaFixture Files { get; }

    public ContentRig Rig { get; }

    public ApiHandler Handler => Rig.Handler;

    /// <summary>{P}, the app's data folder.</summary>
    public string P => Rig.Test.DataDir;

    /// <summary>Every progress event: frame, name, value.</summary>
    public List<(long Frame, string Name, float Value)> Progress { get; } = new();

    public int Failures;

    /// <summary>The server's address of a media file ("images/x.jpg").</summary>
    public string Url(string relative) => Rig.S.Origin + "/media/" + relative;

    public int Gets(string relative) => Rig.S.RequestLog.Count("/media/" + relative, "GET");

    public int Heads(string relative) => Rig.S.RequestLog.Count("/media/" + relative, "HEAD");

    public int MediaGets => Rig.S.RequestLog.Entries.Count(e => e.Method == "GET" && e.PathAndQuery.StartsWith("/media/"));

    /// <summary>Every file under {P} but the preferences, the content snapshot and the cache's record of lengths, relative to {P},
    /// with "/" separators, sorted.</summary>
    public string[] FilesUnderP() => Directory.EnumerateFiles(P, "*", SearchOption.AllDirectories)
        .Select(f => Path.GetRelativePath(P, f).Replace('\\', '/')).Where(f => f != "preferences.json" && f != CacheLengths.FileName && !f.StartsWith(ContentSnapshot.FolderName + "/"))
        .Order().ToArray();

    public string Cached(string relative) => Path.Combine(P, relative);

    /// <summary>Runs the content load and the first download to their end.</summary>
    public void FirstDownload(double timeoutSeconds = 60)
    {
        Handler.LoadInitData();
        Rig.StepUntil(() => Handler.AllDataFetched, timeoutSeconds, "the first download");
    }

    /// <summary>Runs a task of the app to its end, stepping frames.</summary>
    public void Run(Func<Task> start, double timeoutSeconds = 30)
    {
        var task = start();
        Rig.StepUntil(() => task.IsCompleted, timeoutSeconds, "the download");
        task.GetAwaiter().GetResult();
    }

    /// <summary>Stops the content server now, whatever it is sending.</summary>
    public void StopServer() => Task.Run(async () => await Rig.S.DisposeAsync()).GetAwaiter().GetResult();

    public IEnumerable<string> Errors => Rig.Test.Logs.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public void Dispose()
    {
        Rig.Dispose();
        Files.Dispose();
    }
}
