namespace Kelmoor.Tests.Support;

/// <summary>Where tests put the screenshots one looks at after a run: $KELMOOR_SHOTS, else a folder under the temporary one.</summary>
public static class Shots
{
    public static string Path(string name)
    {
        var dir = Environment.GetEnvironmentVariable("KELMOOR_SHOTS") is { Length: > 0 } d ? d : System.IO.Path.Combine(System.IO.Path.GetTempPath(), "kelmoor-shots");
        Directory.CreateDirectory(dir);
        return System.IO.Path.Combine(dir, name);
    }
}
