/*
 * Gives a test a launched HeadlessHost whose data and preferences paths sit under one unique temp
 * folder, running TwoScreenApp unless the caller passes its own start action.
 */
using Kelmoor.Platform;

namespace Kelmoor.Platform.Tests.Support;

/// <summary>A headless host in a temporary data folder; removes the folder afterwards.</summary>
public sealed class HostFixture : IDisposable
{
    public HostFixture(Action<Runtime>? start = null, int width = 540, int height = 960)
    {
        DataDir = Directory.CreateTempSubdirectory("kelmoor-host-").FullName;
        Options = new RuntimeOptions
        {
            PersistentDataPath = Path.Combine(DataDir, "data"),
            PreferencesPath = Path.Combine(DataDir, "data", "preferences.json"),
            Width = width,
            Height = height,
        };
        Host = HeadlessHost.Launch(Options, start ?? TwoScreenApp.Start);
    }

    public string DataDir { get; }

    public RuntimeOptions Options { get; }

    public HeadlessHost Host { get; }

    public void Dispose()
    {
        // The host ends before its folder is deleted; an IOException from the delete is swallowed,
        // so a leftover folder cannot fail a test.
        Host.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
