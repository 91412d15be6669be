/*
 * Checks what a run leaves when it ends without a clean shutdown, and what happens when two runs
 * share a folder. The evidence is the narration mark saved during play, the sweep of temporary
 * save files at start-up, and the lock and messages of a folder in use. Results are read from
 * disk, the log or another process rather than from the first run's memory. The folder tests
 * create temporary directories and delete them in a finally block.
 */
using System.Diagnostics;
using Kelmoor.Desktop;
using Kelmoor.Media;
using Kelmoor.Platform;
using Kelmoor.Tests.Support;
using Kelmoor.Tests.Trails;
using Kelmoor.UI;

namespace Kelmoor.Tests.Faults;

/// <summary>What a run that is killed leaves, and two runs on one folder.</summary>
public class KilledRunTests
{
    [Fact]
    [Trait("Tier", "Slow")]
    public void A_playing_narrations_place_is_in_the_save_file_every_few_seconds_without_a_pause()
    {
        using var rig = new StopRig();
        rig.Open("1", "1");
        var bar = rig.Details.narrationBar;
        // The remaining time appears once the narration's length is known, so the tap below meets
        // a narration that is ready to play.
        rig.App.Until(() => bar.txtRemaining.Content.Length > 0, "the narration's length on the bar");
        rig.Host.Tap(bar.playButton.Node.WorldRect.Center);
        rig.App.Until(() => NarrationPlayer.instance.State == NarrationState.Playing && NarrationPlayer.instance.Position >= 14f, "14 s of narration", 40);

        // The file is all a killed process leaves: read it while the narration still plays.
        Assert.Equal(NarrationState.Playing, NarrationPlayer.instance.State);
        var mark = Assert.Single(SaveGameData.Load(new SaveData(), TestSettings.PassPhrase).narrationMarks);
        Assert.Equal("1", mark.Num);
        // Playback has reached at least 14 s, so the saved place may lag by about five seconds: a
        // mark at 9.5 passes, one at 5 would mean that saving is too rare.
        Assert.InRange(mark.Seconds, 9f, 15f);
    }

    [Fact]
    public void The_temporary_files_of_saves_a_killed_run_left_are_swept_when_the_app_starts()
    {
        var dir = Directory.CreateTempSubdirectory("kelmoor-killed-").FullName;
        try
        {
            // The swept names share one shape: a dot, the target file's name, eight hex digits and
            // .tmp, in the root and in subfolders.
            string[] leftovers = [".GameData.dat.0a1b2c3d.tmp", ".preferences.json.12345678.tmp", "Snapshot/.menu.1.json.deadbeef.tmp", "data/.savelog.txt.0badf00d.tmp"];
            // The file .notes.tmp also starts with a dot and ends in .tmp but lacks the eight hex
            // digits, so the sweep must leave it alone.
            string[] kept = ["GameData.dat", "Snapshot/menu.1.json", "data/savelog.txt", "Snapshot/.notes.tmp"];
            foreach (var f in leftovers.Concat(kept))
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(dir, f))!);
                File.WriteAllText(Path.Combine(dir, f), "x");
            }
            using var rt = new TestRuntime(dataDir: dir).CaptureLog();
            // The leftovers are on disk before Services is added, because the sweep belongs to
            // start-up.
            using (rt.Runtime.DeferAwake()) new Node("Services").AddComponent<Services>();
            rt.Step(2);

            foreach (var f in leftovers) Assert.False(File.Exists(Path.Combine(dir, f)), f + " is still there");
            foreach (var f in kept) Assert.True(File.Exists(Path.Combine(dir, f)), f + " was removed");
            // The 4 is the length of leftovers; adding a name there changes this message too.
            Assert.Contains("Removed 4 unfinished save(s) left by an earlier run.", rt.Logs.Select(l => l.Message));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    [Trait("Tier", "Slow")]
    public async Task A_second_guide_on_a_data_folder_in_use_says_so_and_stops()
    {
        var dir = Directory.CreateTempSubdirectory("kelmoor-twice-").FullName;
        try
        {
            using (var first = DataFolder.Lock(dir))
            {
                Assert.NotNull(first);
                // The lock refuses a second holder even within the same process, and answers with
                // null instead of an exception.
                Assert.Null(DataFolder.Lock(dir));

                // Another process: the app itself.
                var psi = new ProcessStartInfo(global::Kelmoor.Smoke.Tests.BuiltApp.CommandPath)
                {
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                    UseShellExecute = false,
                };
                foreach (var a in new[] { "--headless", "--data-dir", dir }) psi.ArgumentList.Add(a);
                psi.Environment.Remove("DISPLAY");
                using var p = Process.Start(psi)!;
                // Both pipes are read at the same time; if standard error were left until later, a
                // child that filled it would block and never finish.
                var err = p.StandardError.ReadToEndAsync();
                var output = await p.StandardOutput.ReadToEndAsync();
                Assert.True(p.WaitForExit(60_000), "kelmoor did not finish");
                Assert.Equal(2, p.ExitCode);
                Assert.Contains(DataFolder.InUseMessage(dir), output + await err);

                var report = new StringWriter();
                // The sync command must refuse the folder in the same way as the app, with code 2
                // and the same message.
                int code = await SyncCommand.RunAsync(new SyncOptions("http://127.0.0.1:9/webservices/", dir, 0) { Out = report }, CancellationToken.None);
                Assert.Equal(2, code);
                Assert.Contains(DataFolder.InUseMessage(dir), report.ToString());
            }
            // Leaving the using block released the lock, so the folder can be taken again.
            using var again = DataFolder.Lock(dir);
            Assert.NotNull(again);
        }
        finally
        {
            // These settings are static and outlive the test, so they are put back for whatever
            // runs next.
            Services.ResetTimeOuts();
            GameData.ResetBaseURL();
            Directory.Delete(dir, true);
        }
    }
}
