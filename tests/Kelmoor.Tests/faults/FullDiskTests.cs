/*
 * Runs saving on a small Tmpfs that can be filled and freed, to check that failed writes lose
 * nothing, are told to the visitor and are made good later. The first test works on the save
 * handler in a bare TestRuntime, goes from full to freed disk, then reads the folder in a second
 * runtime. The second starts the complete app on a disk that has filled up and shuts it down
 * again.
 */
using Kelmoor.Platform;
using Kelmoor.Scenes;
using Kelmoor.Scenes.Startup;
using Kelmoor.Tests.Support;
using Kelmoor.UIKit;

namespace Kelmoor.Tests.Faults;

public class FullDiskTests
{
    /// <summary>
    /// Decrypts the file on disk, so the result shows what was really written and not what the
    /// handler holds in memory.
    /// </summary>
    private static string SavedJson(string folder) =>
        DataEncoder.Decrypt(File.ReadAllText(Path.Combine(folder, "GameData.dat")), TestSettings.PassPhrase);

    [Fact]
    public void Visits_made_on_a_full_disk_stay_in_memory_the_visitor_is_told_once_and_they_are_written_when_space_returns()
    {
        using var disk = new Tmpfs(2);
        using var _ = new TestSettings();
        // The preferences lie on the same disk, so their save fails and recovers along with the
        // visits.
        var prefs = Path.Combine(disk.Path, "preferences.json");
        using (var rt = new TestRuntime(dataDir: disk.Path, preferencesPath: prefs).CaptureLog())
        {
            var (_, views) = TestScreens.BuildController(ScreenType.Splash, ScreenType.PopupMSG);
            var handler = SaveBuilders.NewSavedDataHandler();
            rt.Step(2);
            // Read before the disk is filled; the later comparison then proves that failed saves
            // left the old file whole.
            string before = SavedJson(disk.Path);
            disk.Fill();

            Assert.True(handler.MarkVisited("2", "The Turf Cutters"));
            Prefs.SetInt("TextSize", 130);
            Assert.False(Prefs.Save());
            // Focus lost and regained: the file holds less than memory, so it is not read back over it.
            rt.Runtime.SetFocus(false);
            rt.Runtime.SetFocus(true);
            Assert.True(handler.IsVisited("2"));
            Assert.True(handler.MarkVisited("5", "The Hare and the Moon"));
            // Two visits and twelve seconds of failing saves must still add up to a single popup.
            rt.StepFor(12);

            var popup = Assert.Single(views[ScreenType.PopupMSG].Popups);
            Assert.Equal(("Cannot save", "Cannot save: the disk is full. What you do is kept and saved when there is space again."), popup);
            Assert.Equal(before, SavedJson(disk.Path));
            // No preferences file and no half-written temporary file may be left behind.
            Assert.Equal(new[] { "GameData.dat" }, disk.Files());
            Assert.True(handler.HasUnsaved);

            disk.Free();
            // One second past the retry interval. Nothing is marked in between, so the write has
            // to come from the retry.
            rt.StepFor(SavedDataHandler.RetrySeconds + 1);
            Assert.False(handler.HasUnsaved);
            Assert.False(rt.Runtime.Preferences.HasUnsaved);
            Assert.Contains("\"Num\":\"5\",\"Title\":\"The Hare and the Moon\",\"IsVisited\":true", SavedJson(disk.Path));
            Assert.Single(views[ScreenType.PopupMSG].Popups);
        }
        // The first runtime is disposed by now, so these values can only come from the files.
        using (var again = new TestRuntime(dataDir: disk.Path, preferencesPath: prefs))
        {
            var handler = SaveBuilders.NewSavedDataHandler();
            Assert.True(handler.IsVisited("2"));
            Assert.True(handler.IsVisited("5"));
            Assert.Equal(130, Prefs.GetInt("TextSize"));
        }
        Assert.Equal(new[] { "GameData.dat", "preferences.json" }, disk.Files());
    }

    [Fact]
    public void A_disk_that_is_full_after_the_start_check_lets_the_guide_start_and_end()
    {
        using var disk = new Tmpfs(8);
        using var rig = new AppRig(storedLanguage: 0, dataDir: disk.Path, prepareData: _ => disk.Fill(),
            settings: new Dictionary<string, string?> { ["Startup:splashTime"] = "1" });
        // Said at the splash, and again over the app's first screen since the splash went before it was closed.
        rig.Until(() => rig.ActiveScene == AppScene.Name && rig.Host.IsTextVisible("Cannot save"), "the notice in the app", 120);
        rig.Tap("OK");
        rig.ToWalkthrough();
        // The disk is still full for these ten seconds, and the notice must not come back once it
        // has been dismissed.
        rig.Host.Advance(10);
        Assert.False(rig.Host.IsTextVisible("Cannot save"));
        Assert.Contains(rig.LogLines, l => l.StartsWith("Not written: ") && l.EndsWith("(the disk is full)"));
        // Shut down by hand so that the folder can be listed after the last attempts to write,
        // while the disk is still there.
        rig.Host.Runtime.Shutdown();
        Assert.DoesNotContain(disk.Files(), f => f.EndsWith(".tmp") || f.EndsWith(".part"));
    }
}
