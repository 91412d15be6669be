/*
 * Checks that DataSaver writes a record as JSON to data/<name>.txt under the data folder, reads it
 * back and deletes it. Trouble is reported by null, false or a log message instead of an
 * exception, so the tests compare the log as well as the results. Each test starts its own
 * TestRuntime with CaptureLog before the first call, which gives it the folder and the messages it
 * checks.
 */
using Kelmoor.Platform;
using Kelmoor.Tests.Support;

namespace Kelmoor.Tests.Content;

public class DataSaverTests
{
    /// <summary>
    /// The messages show paths with backslashes whatever separator the platform uses, so expected
    /// paths are turned the same way.
    /// </summary>
    private static string Shown(string path) => path.Replace("/", "\\");

    private static LogInfo OneEntry(string text) => new()
    {
        logInfoList = { new Logs { condition = text, stackTrace = "at X.Y()", type = 2, dateTime = "2025-06-01T10:00:00+01:00" } },
    };

    [Fact]
    // It used to be ASCII, and "Óg" came back as "?g".
    public void Saved_record_is_indented_utf8_json_and_loads_back_with_every_letter()
    {
        using var rt = new TestRuntime().CaptureLog();
        DataSaver.saveData(OneEntry("<color=green>Óg</color> \"quoted\" \\ done — 12°"), "savelog");

        string path = Path.Combine(rt.DataDir, "data", "savelog.txt");
        byte[] bytes = File.ReadAllBytes(path);
        // 0xEF would be the first byte of a UTF-8 byte order mark.
        Assert.NotEqual(0xEF, bytes[0]);
        // The text is compared exactly: four spaces per level, with angle brackets, accented
        // letters and the degree sign left unescaped. The strict decoder throws on bytes that
        // aren't UTF-8, and line ends are evened out so that the check holds on each platform.
        Assert.Equal(
            "{\n    \"logInfoList\": [\n        {\n            \"condition\": \"<color=green>Óg</color> \\\"quoted\\\" \\\\ done — 12°\",\n" +
            "            \"stackTrace\": \"at X.Y()\",\n            \"type\": 2,\n            \"dateTime\": \"2025-06-01T10:00:00+01:00\"\n        }\n    ]\n}",
            new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes).Replace("\r\n", "\n"));
        Assert.Contains(("Saved Data to: " + Shown(path), LogLevel.Info), rt.Logs);

        var back = DataSaver.loadData<LogInfo>("savelog");
        Assert.NotNull(back);
        Assert.Equal("<color=green>Óg</color> \"quoted\" \\ done — 12°", back.logInfoList[0].condition);
        Assert.Equal(2, back.logInfoList[0].type);
        Assert.Contains(("Loaded Data from: " + Shown(path), LogLevel.Info), rt.Logs);
        Assert.Empty(Directory.GetFiles(Path.Combine(rt.DataDir, "data"), "*.tmp"));
    }

    [Fact]
    public void Missing_folder_and_missing_file_answer_none_and_false_with_their_messages()
    {
        using var rt = new TestRuntime().CaptureLog();
        Assert.Null(DataSaver.loadData<LogInfo>("savelog"));
        Assert.False(DataSaver.deleteData("savelog"));
        // A missing folder is a warning, while a missing file in an existing folder, further down,
        // is only information. One message comes from each call, in order.
        Assert.Equal(new[] { ("Directory does not exist", LogLevel.Warning), ("Directory does not exist", LogLevel.Warning) }, rt.Logs);

        // Saving another record creates the folder, so the same two calls now get as far as
        // looking for the file.
        DataSaver.saveData(OneEntry("x"), "other");
        rt.Logs.Clear();
        Assert.Null(DataSaver.loadData<LogInfo>("savelog"));
        Assert.False(DataSaver.deleteData("savelog"));
        Assert.Equal(new[] { ("File does not exist", LogLevel.Info), ("File does not exist", LogLevel.Info) }, rt.Logs);

        Assert.True(DataSaver.deleteData("other"));
        Assert.Equal("Data deleted from: " + Shown(Path.Combine(rt.DataDir, "data", "other.txt")), rt.Logs[^1].Message);
        Assert.False(File.Exists(Path.Combine(rt.DataDir, "data", "other.txt")));
    }

    [Fact]
    public void A_failed_write_warns_and_keeps_what_was_there()
    {
        using var rt = new TestRuntime().CaptureLog();
        // A folder where the file should go: the rename into place fails.
        string path = Path.Combine(rt.DataDir, "data", "savelog.txt");
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "keep"), "kept");

        // Returns normally although the write fails; the log is the only sign of it. The path
        // comes in the first message and the reason in the second.
        DataSaver.saveData(OneEntry("x"), "savelog");

        Assert.Equal(("Failed To PlayerInfo Data to: " + Shown(path), LogLevel.Warning), rt.Logs[0]);
        Assert.StartsWith("Error: ", rt.Logs[1].Message);
        Assert.Equal("kept", File.ReadAllText(Path.Combine(path, "keep")));
        // The temporary file must go even when the rename fails, or each failed save could leave
        // one behind.
        Assert.Empty(Directory.GetFiles(Path.Combine(rt.DataDir, "data"), "*.tmp"));
    }

    [Fact]
    public void A_file_that_is_not_the_record_answers_none_with_a_warning()
    {
        using var rt = new TestRuntime().CaptureLog();
        Directory.CreateDirectory(Path.Combine(rt.DataDir, "data"));
        // JSON cut off in the middle, as a broken write might leave it.
        File.WriteAllText(Path.Combine(rt.DataDir, "data", "savelog.txt"), "{ \"logInfoList\": [ {");

        Assert.Null(DataSaver.loadData<LogInfo>("savelog"));
        Assert.Contains(rt.Logs, l => l.Level == LogLevel.Warning && l.Message.StartsWith("Failed To Load Data from: "));
    }
}
