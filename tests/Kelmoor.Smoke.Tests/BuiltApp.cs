namespace Kelmoor.Smoke.Tests;

/// <summary>The kelmoor command as the build made it, beside its own dependencies.</summary>
public static class BuiltApp
{
    /// <summary>src/Kelmoor.Desktop/bin/{configuration}/{framework}/kelmoor, for the configuration these tests were built in.</summary>
    public static string CommandPath
    {
        get
        {
            var testBin = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            string framework = testBin.Name, configuration = testBin.Parent!.Name;
            for (var d = testBin; d != null; d = d.Parent)
            {
                if (File.Exists(Path.Combine(d.FullName, "Kelmoor.sln")))
                {
                    var path = Path.Combine(d.FullName, "src", "Kelmoor.Desktop", "bin", configuration, framework, "kelmoor");
                    if (!File.Exists(path)) throw new FileNotFoundException("The kelmoor command is not built.", path);
                    return path;
                }
            }
            throw new DirectoryNotFoundException("No Kelmoor.sln above " + testBin.FullName);
        }
    }
}
