/*
 * Runs the sync command against a content server started in the test, writing to a small temporary
 * disk that is read-only, already full or too small for the media. Each case must end in exit code
 * 2 with one readable message and no temporary files left behind.
 */
using Kelmoor.ContentServer;
using Kelmoor.Desktop;
using Kelmoor.Tests.Support;

namespace Kelmoor.Tests.Faults;

/// <summary>`kelmoor sync` into a folder it cannot fill: exit 2 naming the folder and the reason, never a stack trace.</summary>
[Trait("Tier", "Slow")]
public sealed class SyncFolderFaultTests
{
    public enum Fault
    {
        ReadOnly,
        FullAtStart,
        FillsDuringTheRun,
    }

    [Theory]
    [InlineData(Fault.ReadOnly, "Read-only file system")]
    [InlineData(Fault.FullAtStart, "No space left on device")]
    [InlineData(Fault.FillsDuringTheRun, "No space left on device")]
    public async Task A_sync_into_a_folder_that_cannot_be_written_exits_2_with_the_folder_and_the_reason(Fault fault, string reason)
    {
        // The demo's media come to about 40 MB: 6 MB fills during the media step.
        using var disk = new Tmpfs(fault == Fault.FillsDuringTheRun ? 6 : 2);
        var folder = Path.Combine(disk.Path, "guide");
        Directory.CreateDirectory(folder);
        // The folder is made before the disk is spoilt, so it is the command's own writing that
        // fails.
        if (fault == Fault.ReadOnly) disk.ReadOnly();
        if (fault == Fault.FullAtStart) disk.Fill();
        await using var server = await ContentServerHost.StartAsync(new ContentServerOptions { EnableAdmin = false });
        var output = new StringWriter();
        try
        {
            int code = await SyncCommand.RunAsync(new SyncOptions(server.BaseURL, folder, 0) { Out = output, ClockRate = 4, TimeoutSeconds = 120 },
                CancellationToken.None);
            Assert.Equal(2, code);
        }
        finally
        {
            // The run changes process-wide settings; they are put back even after a failed assert,
            // so later tests do not inherit them.
            Services.ResetTimeOuts();
            GameData.ResetBaseURL();
        }
        var text = output.ToString();
        Assert.Contains("The data folder " + folder + " cannot be written: ", text);
        Assert.Contains(reason, text);
        Assert.DoesNotContain("   at ", text);
        Assert.DoesNotContain(disk.Files(), f => f.EndsWith(".tmp"));
        // An unwritable folder must be noticed before the first request; only the disk that fills
        // on the way gets as far as downloading.
        if (fault != Fault.FillsDuringTheRun) Assert.Empty(server.RequestLog.Entries);
    }
}
