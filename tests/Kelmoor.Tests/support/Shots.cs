namespace Kelmoor.Tests.Support;

/// <summary>
/// Where tests put the screenshots one looks at after a run: $KELMOOR_SHOTS when set (kept), else a temporary folder of
/// this test run that goes when the run ends, so no test leaves files behind.
/// </summary>
public static class Shots
{
    private static readonly Lazy<string> Folder = new(() =>
    {
        if (Environment.GetEnvironmentVariable("KELMOOR_SHOTS") is { Length: > 0 } d)
        {
            Directory.CreateDirectory(d);
            return d;
        }
        var own = Directory.CreateTempSubdirectory("kelmoor-shots-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(own, true); } catch (IOException) { }
        };
        return own;
    });

    public static string Dir => Folder.Value;

    public static string Path(string name) => System.IO.Path.Combine(Dir, name);
}
