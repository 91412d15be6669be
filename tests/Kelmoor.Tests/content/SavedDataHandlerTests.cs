/*
 * Checks how the app's saved state moves between the handler's memory and the save file. Each test
 * opens a TestRuntime and a TestSettings before it builds the handler, because the handler reads
 * the file as it is created. From then on the tests change _saveData, mostly through the handler,
 * drive saves and reads with SetFocus, and compare the result with SaveGameData.Load or with a
 * JSON dump of the whole state.
 */
using Kelmoor.Platform;
using Kelmoor.Scenes;
using Kelmoor.Tests.Support;
using Kelmoor.UIKit;

namespace Kelmoor.Tests.Content;

public class SavedDataHandlerTests
{
    /// <summary>
    /// System.Text.Json skips public fields by default, so without IncludeFields two states that
    /// differ only in fields would give the same text and the comparisons would prove nothing.
    /// </summary>
    private static string Json(SaveData d) => System.Text.Json.JsonSerializer.Serialize(d, new System.Text.Json.JsonSerializerOptions { IncludeFields = true });

    [Fact]
    public void Launch_is_recorded_a_second_after_the_start_screen_and_written_on_focus_loss()
    {
        using var rt = new TestRuntime();
        using var _ = new TestSettings();
        var handler = SaveBuilders.NewSavedDataHandler();
        TestScreens.BuildController(ScreenType.Splash);

        Assert.Same(handler, SavedDataHandler.instance);
        Assert.True(File.Exists(SaveGameData.filePath));
        // 0.9 s falls just short of the one-second delay and the further 0.3 s makes 1.2 s, so the
        // two checks bracket it. The flag goes from false to true when the launch is recorded.
        rt.Advance(0.9f);
        Assert.False(handler._saveData.isFirstLaunch);
        rt.Advance(0.3f);
        Assert.True(handler._saveData.isFirstLaunch);
        Assert.False(SaveGameData.Load(new SaveData(), TestSettings.PassPhrase).isFirstLaunch); // not yet written

        rt.Runtime.SetFocus(false);
        Assert.True(SaveGameData.Load(new SaveData(), TestSettings.PassPhrase).isFirstLaunch);
    }

    [Fact]
    public void State_read_back_after_regaining_focus_equals_the_state_written()
    {
        using var rt = new TestRuntime();
        using var _ = new TestSettings();
        var handler = SaveBuilders.NewSavedDataHandler();
        handler.SetFirstLaunch();
        handler.AddSculp("3", "Stone Boat");
        handler.AddSculp("4", "Gate");
        handler._saveData.mySculptures[0].IsVisited = true;
        // Taken as text, so later changes to the live object cannot alter the expected value.
        string written = Json(handler._saveData);

        rt.Runtime.SetFocus(false);
        handler._saveData.isMusicOn = false; // after the save: lost on re-read
        rt.Runtime.SetFocus(true);

        Assert.Equal(written, Json(handler._saveData));
        Assert.Equal(2, handler._saveData.mySculptures.Count);
    }

    [Fact]
    public void Keeper_survives_a_scene_change_and_reset_writes_the_defaults()
    {
        using var rt = new TestRuntime();
        using var _ = new TestSettings();
        SceneManager.Register("Splash", _ => SaveBuilders.NewSavedDataHandler());
        SceneManager.Register("App", _ => new Node("Other"));
        SceneManager.LoadScene("Splash");
        var handler = SavedDataHandler.instance;
        handler.AddSculp("1", "Gate");

        SceneManager.LoadScene("App");
        rt.Step();

        Assert.False(handler.IsDestroyed);
        Assert.Same(handler, SavedDataHandler.instance);
        Assert.Single(handler._saveData.mySculptures);
        handler.ResetToDefault();
        Assert.Equal(Json(SaveBuilders.DefaultSaveData()), Json(handler._saveData));
        // The live state must be a separate object: if it were the defaults themselves, the next
        // AddSculp would change them and a later reset would bring that entry back.
        Assert.NotSame(handler._DefaultSaveData, handler._saveData);
    }

    [Fact]
    public void A_damaged_file_at_start_is_moved_aside_and_the_defaults_load()
    {
        using var rt = new TestRuntime().CaptureLog();
        using var _ = new TestSettings();
        File.WriteAllText(SaveGameData.filePath, "garbage that is no save file");

        var handler = SaveBuilders.NewSavedDataHandler();

        Assert.Equal(Json(SaveBuilders.DefaultSaveData()), Json(handler._saveData));
        Assert.Equal("garbage that is no save file", File.ReadAllText(SaveGameData.damagedPath));
        Assert.Contains(rt.Logs, l => l.Level == LogLevel.Error && l.Message.Contains("moved to"));
    }

    [Fact]
    public void Without_a_pass_phrase_the_state_lives_in_memory_and_nothing_is_written()
    {
        using var rt = new TestRuntime().CaptureLog();
        using var _ = new TestSettings(withSave: false);

        var handler = SaveBuilders.NewSavedDataHandler();
        handler.AddSculp("5", "Weir");
        rt.Runtime.SetFocus(false);
        rt.Runtime.SetFocus(true);
        handler.SaveData();

        Assert.Single(handler._saveData.mySculptures);
        Assert.False(File.Exists(SaveGameData.filePath));
        // Focus loss and SaveData both ask for a write, yet the missing pass phrase is reported
        // once, not per attempt.
        var error = Assert.Single(rt.Logs, l => l.Level == LogLevel.Error);
        Assert.Contains("Save:PassPhrase", error.Message);
    }
}
