/*
 * Checks the saved game file: its place and format, the round trip through Save and Load, older
 * contents, and what happens when the file or the settings cannot be used. Most tests need a
 * TestRuntime for the data folder and a TestSettings for the encryption settings before they touch
 * SaveGameData. DecryptFile reads the file without the app's own cipher, so an error made alike in
 * writing and reading would still show. The tests of narration marks that work on a bare SaveData
 * need neither folder nor settings.
 */
using System.Security.Cryptography;
using System.Text;
using Kelmoor.Platform;
using Kelmoor.Tests.Support;

namespace Kelmoor.Tests.Content;

public class SaveGameDataTests
{
    private const string Pw = TestSettings.PassPhrase;

    /// <summary>
    /// Differs from Visited() in the first two flags and in having no entries, so a test can tell a
    /// fallback to the defaults from a file that was really read. Each call builds a new record,
    /// which keeps the expected value apart from the one handed to Load.
    /// </summary>
    private static SaveData Defaults() => new() { isFirstLaunch = false, isSoundOn = true, isMusicOn = true };

    /// <summary>
    /// Holds letters outside ASCII and a fraction of a second, so the round trip also covers text
    /// encoding and number format.
    /// </summary>
    private static SaveData Visited()
    {
        var d = new SaveData { isFirstLaunch = true, isSoundOn = false, isMusicOn = true };
        d.mySculptures.Add(new MySculpture("7", "The Heron") { IsVisited = true });
        d.mySculptures.Add(new MySculpture("12", "Ciorcal na gCloch – ó"));
        d.narrationMarks.Add(new NarrationMark("7", "/media/audio/en/heron-en.mp3", 130.5f));
        return d;
    }

    /// <summary>
    /// Compares records by their content. The serializer skips public fields unless IncludeFields
    /// is set, and differences in them would go unseen. It also escapes letters outside ASCII,
    /// which the saved file does not, so its text can be held against the decrypted file for the
    /// defaults but not for Visited().
    /// </summary>
    private static string Json(SaveData d) => System.Text.Json.JsonSerializer.Serialize(d, new System.Text.Json.JsonSerializerOptions { IncludeFields = true });

    /// <summary>Decrypts the file with the documented derivation, independently of the app's cipher.</summary>
    private static string DecryptFile(string path)
    {
        using var legacy = new PasswordDeriveBytes(Pw, null, "SHA1", 100);
        // One call takes all 32 bytes, the length of an AES-256 key. The derivation is stateful,
        // so a second call on the same object would not return the same bytes.
        byte[] key = legacy.GetBytes(32);
        using var aes = Aes.Create();
        aes.Key = key;
        // Undoes the layers in reverse: the file is UTF-8 text, the text is base64, and the
        // decoded bytes are AES in CBC mode with PKCS7 padding. The IV comes from the settings and
        // is not stored in the file.
        byte[] cipher = Convert.FromBase64String(Encoding.UTF8.GetString(File.ReadAllBytes(path)));
        return Encoding.UTF8.GetString(aes.DecryptCbc(cipher, Encoding.ASCII.GetBytes(TestSettings.IV), PaddingMode.PKCS7));
    }

    [Fact]
    public void First_launch_writes_the_defaults_and_answers_a_fresh_equal_record()
    {
        using var rt = new TestRuntime();
        using var _ = new TestSettings();
        var defaults = Defaults();
        Assert.False(File.Exists(SaveGameData.filePath));

        var loaded = SaveGameData.Load(defaults, Pw);

        Assert.Equal(Path.Combine(rt.DataDir, "GameData.dat"), SaveGameData.filePath);
        Assert.True(File.Exists(SaveGameData.filePath));
        // The caller's defaults must stay a separate object, or changes to the loaded game would
        // alter them as well.
        Assert.NotSame(defaults, loaded);
        Assert.Equal(Json(defaults), Json(loaded));
        // No temporary file from the write may be left in the data folder.
        Assert.Empty(Directory.GetFiles(rt.DataDir, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void File_holds_base64_of_the_compact_json_in_field_order()
    {
        using var rt = new TestRuntime();
        using var _ = new TestSettings();
        SaveGameData.Save(Visited(), Pw);

        // Pins the exact text: field order, no spaces, letters outside ASCII left unescaped, and
        // false flags and empty lists written out. Renaming or reordering a saved field breaks
        // this test, a sign that files already on players' disks are affected too.
        Assert.Equal(
            "{\"isFirstLaunch\":true,\"isSoundOn\":false,\"isMusicOn\":true,\"mySculptures\":[" +
            "{\"Num\":\"7\",\"Title\":\"The Heron\",\"IsVisited\":true}," +
            "{\"Num\":\"12\",\"Title\":\"Ciorcal na gCloch – ó\",\"IsVisited\":false}]," +
            "\"narrationMarks\":[{\"Num\":\"7\",\"Audio\":\"/media/audio/en/heron-en.mp3\",\"Seconds\":130.5}]," +
            "\"quizBestScores\":[]}",
            DecryptFile(SaveGameData.filePath));
    }

    [Fact]
    public void Round_trip_keeps_every_field_and_the_same_state_gives_the_same_bytes()
    {
        using var rt = new TestRuntime();
        using var _ = new TestSettings();
        SaveGameData.Save(Visited(), Pw);
        // Read now, because the second save overwrites the file. The bytes can match since key and
        // IV are the same for both saves; a random IV for each save would break this.
        byte[] first = File.ReadAllBytes(SaveGameData.filePath);
        var back = SaveGameData.Load(Defaults(), Pw);
        SaveGameData.Save(back, Pw);

        Assert.Equal(Json(Visited()), Json(back));
        Assert.Equal(first, File.ReadAllBytes(SaveGameData.filePath));
    }

    [Theory]
    // A file from before the narration player, one whose marks are null, one with a broken mark among good ones.
    [InlineData("{\"isFirstLaunch\":true,\"isSoundOn\":false,\"isMusicOn\":true,\"mySculptures\":[{\"Num\":\"7\",\"Title\":\"The Heron\",\"IsVisited\":true}]}", 0)]
    [InlineData("{\"isFirstLaunch\":true,\"mySculptures\":[{\"Num\":\"7\",\"Title\":\"The Heron\",\"IsVisited\":true}],\"narrationMarks\":null}", 0)]
    [InlineData("{\"isFirstLaunch\":true,\"mySculptures\":[{\"Num\":\"7\",\"Title\":\"The Heron\",\"IsVisited\":true}],\"narrationMarks\":[null,{\"Num\":\"7\",\"Audio\":\"/a.mp3\",\"Seconds\":12.5},{\"Audio\":null}]}", 1)]
    public void A_file_from_before_the_narration_marks_loads_with_its_visits_and_takes_marks_afterwards(string json, int marks)
    {
        using var rt = new TestRuntime();
        using var _ = new TestSettings();
        // Encrypts the text directly instead of calling Save, which could only write the present
        // shape of the record.
        File.WriteAllBytes(SaveGameData.filePath, Encoding.UTF8.GetBytes(DataEncoder.EncryptThis(json, Pw)));

        var loaded = SaveGameData.Load(Defaults(), Pw);
        Assert.True(loaded.isFirstLaunch);
        Assert.Equal("The Heron", Assert.Single(loaded.mySculptures).Title);
        Assert.Equal(marks, loaded.narrationMarks.Count);
        // Missing or null marks are not damage: the file must be read as it is and not be moved
        // aside, or the visits would be lost.
        Assert.False(File.Exists(SaveGameData.damagedPath));

        NarrationMarks.Set(loaded, "12", "/media/audio/en/seed-en.mp3", 130f, 200f);
        SaveGameData.Save(loaded, Pw);
        var back = SaveGameData.Load(Defaults(), Pw);
        Assert.Equal(130f, NarrationMarks.Get(back, "12", "/media/audio/en/seed-en.mp3"));
        // Another language's file for the same stop is another narration: no offer.
        Assert.Null(NarrationMarks.Get(back, "12", "/media/audio/de/seed-de.mp3"));
    }

    /// <summary>
    /// Host, port and query are ignored and the whole path counts. The fourth row has the same file
    /// name in another language's folder and is not offered; the fifth has the same server but
    /// another file.
    /// </summary>
    [Theory]
    // A mark kept under one address, the address the narration has now, and whether it is offered.
    [InlineData("http://127.0.0.1:40101/media/audio/en/heron-en.mp3", "http://127.0.0.1:43877/media/audio/en/heron-en.mp3", true)]
    [InlineData("/media/audio/en/heron-en.mp3", "http://127.0.0.1:43877/media/audio/en/heron-en.mp3", true)]
    [InlineData("http://127.0.0.1:40101/media/audio/en/heron-en.mp3?v=2", "http://localhost:5000/media/audio/en/heron-en.mp3", true)]
    [InlineData("http://127.0.0.1:40101/media/audio/en/heron.mp3", "http://127.0.0.1:43877/media/audio/de/heron.mp3", false)]
    [InlineData("http://127.0.0.1:40101/media/audio/en/heron-en.mp3", "http://127.0.0.1:40101/media/audio/en/heron-2.mp3", false)]
    public void A_mark_survives_the_server_taking_another_port_but_not_another_file(string keptUnder, string now, bool offered)
    {
        var data = new SaveData();
        // As an earlier version saved it: the whole address.
        data.narrationMarks.Add(new NarrationMark("4", keptUnder, 42f));
        Assert.Equal(offered ? 42f : null, NarrationMarks.Get(data, "4", now));
        // Kept again, it holds the path only.
        NarrationMarks.Set(data, "4", now, 50f, 200f);
        // Finding a single mark shows that Set replaces by stop number, even where the old mark
        // belonged to another file and was not offered.
        Assert.Equal(new Uri(now).AbsolutePath, Assert.Single(data.narrationMarks).Audio);
    }

    /// <summary>
    /// 1.5 is close to the start, and 198.5 of 200 is equally close to the end; both leave no mark.
    /// </summary>
    [Theory]
    // Position and length; what the mark holds afterwards (null: no mark). Near either end a mark says nothing.
    [InlineData(130f, 200f, 130f)]
    [InlineData(1.5f, 200f, null)]
    [InlineData(198.5f, 200f, null)]
    public void A_mark_is_kept_only_away_from_the_ends_and_replaces_the_stops_last_one(float seconds, float length, float? kept)
    {
        var data = new SaveData();
        // An earlier mark is needed here: a null afterwards then proves that it was removed, and
        // not just that the new position was ignored.
        NarrationMarks.Set(data, "7", "/a.mp3", 50f, 200f);
        NarrationMarks.Set(data, "7", "/a.mp3", seconds, length);
        Assert.Equal(kept, NarrationMarks.Get(data, "7", "/a.mp3"));
        Assert.True(data.narrationMarks.Count <= 1);
    }

    [Fact]
    public void Clear_replaces_the_file_with_the_defaults()
    {
        using var rt = new TestRuntime();
        using var _ = new TestSettings();
        // Gives Clear a file with other contents, so the last check can tell that it was really
        // rewritten.
        SaveGameData.Save(Visited(), Pw);
        var cleared = SaveGameData.Clear(Defaults(), Pw);
        Assert.Equal(Json(Defaults()), Json(cleared));
        Assert.Equal(Json(Defaults()), DecryptFile(SaveGameData.filePath).Replace(" ", ""));
    }

    /// <summary>
    /// The rows fail at different stages: decoding the base64, decrypting (10 bytes are no whole
    /// 16-byte block), parsing the JSON, and fitting the result to the record. "null" is valid JSON
    /// but gives no record, so it has to be caught separately. The settings are created here
    /// because the rows are encrypted outside the test's own body.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles()
    {
        using var _ = new TestSettings();
        return new()
        {
            { "not base64", Encoding.UTF8.GetBytes("this is @@ not base64") },
            { "half a block", Encoding.UTF8.GetBytes(Convert.ToBase64String(new byte[10])) },
            { "empty", Array.Empty<byte>() },
            { "another pass phrase", Encoding.UTF8.GetBytes(DataEncoder.EncryptThis("{\"isFirstLaunch\":true}", "another pass phrase")) },
            { "not json", Encoding.UTF8.GetBytes(DataEncoder.EncryptThis("isFirstLaunch=true", Pw)) },
            { "json null", Encoding.UTF8.GetBytes(DataEncoder.EncryptThis("null", Pw)) },
            { "wrong shape", Encoding.UTF8.GetBytes(DataEncoder.EncryptThis("{\"isFirstLaunch\":\"maybe\"}", Pw)) },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_file_that_cannot_be_read_back_is_moved_aside_and_the_defaults_load(string why, byte[] content)
    {
        using var rt = new TestRuntime().CaptureLog();
        using var settings = new TestSettings();
        // The text only labels the row; this assert is its one use.
        Assert.NotEmpty(why);
        File.WriteAllBytes(SaveGameData.filePath, content);

        var loaded = SaveGameData.Load(Defaults(), Pw);

        Assert.Equal(Json(Defaults()), Json(loaded));
        // The unreadable bytes are kept unchanged under the other name, so nothing is lost when
        // the defaults take their place in the main file.
        Assert.Equal(content, File.ReadAllBytes(SaveGameData.damagedPath));
        Assert.Equal(Json(Defaults()), DecryptFile(SaveGameData.filePath));
        Assert.Contains(rt.Logs, l => l.Level == LogLevel.Error && l.Message.Contains("GameData.dat.damaged"));
    }

    /// <summary>
    /// The last IV has 9 characters, while AES needs 16 bytes.
    /// </summary>
    [Theory]
    [InlineData("", TestSettings.IV)]
    [InlineData(Pw, "")]
    [InlineData(Pw, "too short")]
    public void Without_usable_settings_nothing_is_read_written_or_moved(string password, string iv)
    {
        using var rt = new TestRuntime().CaptureLog();
        byte[] existing;
        // Working settings are needed to create a good file first. The block ends before the
        // faulty settings are set up, so the two do not overlap.
        using (new TestSettings())
        {
            SaveGameData.Save(Visited(), Pw);
            existing = File.ReadAllBytes(SaveGameData.filePath);
        }
        using var _ = new TestSettings(new Dictionary<string, string?> { ["Save:IV"] = iv });

        var loaded = SaveGameData.Load(Defaults(), password);
        bool saved = SaveGameData.Save(Visited(), password);

        Assert.False(saved);
        Assert.Equal(Json(Defaults()), Json(loaded));
        // Unusable settings say nothing about the file, so it must not be treated as damaged: the
        // same bytes stay in place, ready for a start with the right settings.
        Assert.Equal(existing, File.ReadAllBytes(SaveGameData.filePath));
        Assert.False(File.Exists(SaveGameData.damagedPath));
        // One failed load and one failed save give two errors in total; the save with working
        // settings adds none.
        Assert.Equal(2, rt.Logs.Count(l => l.Level == LogLevel.Error));
    }
}
