/*
 * Checks the list of visited stops and the best quiz scores, both in the handler's memory and in
 * the encrypted save file. The loading tests encrypt hand-written JSON with the test pass phrase
 * and put it in place before anything reads it, since loading is where old or incomplete data is
 * cleaned. The others call MarkVisited or RecordQuizScore and then load the file again, without a
 * focus change or an explicit save, to show that these calls write by themselves.
 */
using Kelmoor.Scenes;
using Kelmoor.Tests.Support;

namespace Kelmoor.Tests.Content;

public class SavedVisitsTests
{
    private const string Pw = TestSettings.PassPhrase;

    // A file written before quiz results were kept, by a build whose list took every AddSculp: the same stop three times.
    private const string OldFile =
        "{\"isFirstLaunch\":true,\"isSoundOn\":true,\"isMusicOn\":false,\"mySculptures\":[" +
        "{\"Num\":\"2\",\"Title\":\"\",\"IsVisited\":false}," +
        "{\"Num\":\"5\",\"Title\":\"The Hare and the Moon\",\"IsVisited\":false}," +
        "{\"Num\":\"2\",\"Title\":\"The Turf Cutters\",\"IsVisited\":true}," +
        "null," +
        "{\"Num\":\"2\",\"Title\":\"Other\",\"IsVisited\":false}]}";

    /// <summary>
    /// Puts the list into one line, in stored order: stop 2, visited, "The Turf Cutters" becomes
    /// "2+The_Turf_Cutters". Underscores replace the spaces in titles so that a space only
    /// separates entries.
    /// </summary>
    private static string Stored(SavedDataHandler h) =>
        string.Join(" ", h._saveData.mySculptures.Select(s => s.Num + (s.IsVisited ? "+" : "-") + s.Title.Replace(" ", "_")));

    [Fact]
    public void An_old_save_file_with_duplicates_loads_cleaned_and_is_written_back_clean()
    {
        using var rt = new TestRuntime();
        using var _ = new TestSettings();
        File.WriteAllText(SaveGameData.filePath, DataEncoder.EncryptThis(OldFile, Pw));

        var handler = SaveBuilders.NewSavedDataHandler();

        Assert.True(handler._saveData.isFirstLaunch);
        Assert.False(handler._saveData.isMusicOn);
        // The three entries for stop 2 become one in the place of the first. It counts as visited
        // because one of the three was, and it has the second entry's title, not the empty one
        // before it or "Other" after it. The null entry is dropped.
        Assert.Equal("2+The_Turf_Cutters 5-The_Hare_and_the_Moon", Stored(handler));
        Assert.Empty(handler._saveData.quizBestScores);
        Assert.Null(handler.BestQuizScore("2"));

        handler.SaveData();
        var json = DataEncoder.Decrypt(File.ReadAllText(SaveGameData.filePath), Pw);
        Assert.Equal(
            "{\"isFirstLaunch\":true,\"isSoundOn\":true,\"isMusicOn\":false,\"mySculptures\":[" +
            "{\"Num\":\"2\",\"Title\":\"The Turf Cutters\",\"IsVisited\":true}," +
            "{\"Num\":\"5\",\"Title\":\"The Hare and the Moon\",\"IsVisited\":false}],\"narrationMarks\":[],\"quizBestScores\":[]}", json);
    }

    /// <summary>
    /// Covers both ways a list can be missing: the field is absent, or it is there with an explicit
    /// null. Neither counts as damage, so no file is moved aside.
    /// </summary>
    [Theory]
    [InlineData("{\"isFirstLaunch\":true}")]
    [InlineData("{\"isFirstLaunch\":true,\"mySculptures\":null,\"quizBestScores\":null}")]
    public void A_file_without_the_later_fields_or_with_null_gives_empty_lists(string json)
    {
        using var rt = new TestRuntime();
        using var _ = new TestSettings();
        File.WriteAllText(SaveGameData.filePath, DataEncoder.EncryptThis(json, Pw));

        var loaded = SaveGameData.Load(SaveBuilders.DefaultSaveData(), Pw);

        Assert.True(loaded.isFirstLaunch);
        Assert.Empty(loaded.mySculptures);
        Assert.Empty(loaded.quizBestScores);
        Assert.False(File.Exists(SaveGameData.damagedPath));
    }

    [Fact]
    public void Marking_a_stop_visited_keeps_one_entry_whatever_AddSculp_added_and_saves_at_once()
    {
        using var rt = new TestRuntime();
        using var _ = new TestSettings();
        var handler = SaveBuilders.NewSavedDataHandler();
        int changes = 0;
        handler.Changed += () => changes++;
        handler.AddSculp("3", "The Linen Weaver");
        handler.AddSculp("3", "The Linen Weaver");
        handler.AddSculp("4", "Threshold");

        Assert.True(handler.MarkVisited("3", "The Linen Weaver"));
        Assert.False(handler.MarkVisited("3", "The Linen Weaver"));
        Assert.True(handler.MarkVisited("8", "The Storyteller's Chair"));

        Assert.Equal("3+The_Linen_Weaver 4-Threshold 8+The_Storyteller's_Chair", Stored(handler));
        // The counter was attached before the AddSculp calls, so the total of 2 matches the two
        // marks that returned true; the repeated mark of stop 3 raised nothing.
        Assert.Equal(2, changes);
        // Stops 3 and 8 count. Stop 1 has no entry, stop 4 is unvisited, and the repeated 8 is
        // counted once.
        Assert.Equal(2, handler.VisitedCount(new[] { "1", "3", "4", "8", "8" }));
        // Written without waiting for the app to lose focus.
        var onDisk = SaveGameData.Load(SaveBuilders.DefaultSaveData(), Pw);
        Assert.Equal(new[] { "3", "8" }, onDisk.mySculptures.Where(s => s.IsVisited).Select(s => s.Num));
    }

    /// <summary>
    /// In the third column "+" means that the call reported a new best. A first result is a new
    /// best even at 0/2, while an equal result such as the second 4/5 is not.
    /// </summary>
    [Theory]
    [InlineData("3/5 2/5 4/5 4/5 1/5", "4/5", "+ . + . .")]
    [InlineData("0/2 0/2 2/2", "2/2", "+ . +")]
    [InlineData("2/3 3/4", "3/4", "+ +")]
    public void The_best_quiz_score_of_a_stop_is_kept_and_saved(string results, string best, string newBest)
    {
        using var rt = new TestRuntime();
        using var _ = new TestSettings();
        var handler = SaveBuilders.NewSavedDataHandler();
        var answers = new List<string>();
        foreach (var r in results.Split(' '))
        {
            var p = r.Split('/');
            answers.Add(handler.RecordQuizScore("6", int.Parse(p[0]), int.Parse(p[1])) ? "+" : ".");
        }
        handler.RecordQuizScore("7", 1, 2);

        Assert.Equal(newBest, string.Join(" ", answers));
        var kept = handler.BestQuizScore("6")!;
        Assert.Equal(best, kept.Best + "/" + kept.Total);
        var onDisk = SaveGameData.Load(SaveBuilders.DefaultSaveData(), Pw);
        Assert.Equal(new[] { "6 " + best, "7 1/2" }, onDisk.quizBestScores.Select(q => q.Num + " " + q.Best + "/" + q.Total));
    }
}
