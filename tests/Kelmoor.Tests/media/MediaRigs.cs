using Kelmoor.Platform.Desktop.Media;
using Kelmoor.Platform;
using Kelmoor.Scenes;
using Kelmoor.Tests.Support;
using Kelmoor.UI;
using Kelmoor.UIKit;

namespace Kelmoor.Tests.Media;

/// <summary>The media list scene on the headless host with the simulated camera, and what the media tests look at.</summary>
internal static class MediaRigs
{
    public static AppRig Start(IDictionary<string, string?>? settings = null, Action<AppRig>? prepareData = null)
    {
        var all = new Dictionary<string, string?> { ["Camera:Simulated"] = "true" };
        if (settings != null) foreach (var kv in settings) all[kv.Key] = kv.Value;
        var rig = new AppRig(scene: MediaDemoScene.Name, settings: all, prepareData: prepareData);
        rig.Until(() => rig.Host.IsTextVisible("The Heron"), "the media list");
        rig.Host.Advance(1f);
        return rig;
    }

    public static T? Find<T>() where T : class =>
        Runtime.Current.AllRoots().Select(r => r.GetComponentInChildren<T>(true)).FirstOrDefault(c => c != null);

    public static ScreenVidepPlayerUI Guide(this AppRig rig) => rig.View<ScreenVidepPlayerUI>(ScreenType.VideoPlayerCamera);

    /// <summary>ffmpeg and ffprobe children that this test's app started and that have not ended, read from /proc (other tests'
    /// apps run beside it).</summary>
    public static int MediaChildren() => MediaChildLines().Count;

    /// <summary>The command lines of those children, for failure messages.</summary>
    public static List<string> MediaChildLines()
    {
        var lines = new List<string>();
        int self = Environment.ProcessId;
        foreach (var id in MediaProcess.StartedIds)
        {
            var dir = "/proc/" + id;
            try
            {
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                int close = stat.LastIndexOf(')');
                var name = stat[(stat.IndexOf('(') + 1)..close];
                var fields = stat[(close + 2)..].Split(' ');
                if (fields[0] != "Z" && int.Parse(fields[1]) == self && (name == "ffmpeg" || name == "ffprobe"))
                {
                    lines.Add(File.ReadAllText(Path.Combine(dir, "cmdline")).Replace('\0', ' '));
                }
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return lines;
    }

    /// <summary>Waits in wall time for the children to be gone (a killed child takes a moment to be reaped).</summary>
    public static bool NoMediaChildren(double seconds = 5)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (MediaChildren() > 0)
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            Thread.Sleep(10);
        }
        return true;
    }
}
