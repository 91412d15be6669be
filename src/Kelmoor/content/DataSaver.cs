/*
 * Saves, loads and deletes single records as JSON text files, keeping no state between calls. All
 * three operations turn the record name into a path through the same helper, so a record is found
 * again only under the name it was saved with. File access errors end in the log and a null or
 * false result instead of reaching the caller.
 */
using System.Text;
using System.Text.Json;
using Kelmoor.Platform;

namespace Kelmoor;

/// <summary>Plain JSON records under {P}/data, one "{name}.txt" per record, in UTF-8 without a byte order mark.</summary>
public static class DataSaver
{
    // UTF-8, so that "é", "—" and "°" of the six languages survive; a file written in ASCII earlier reads the same.
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// Worked out on each use, so it follows the persistent data path if that changes.
    /// </summary>
    public static string DataFolder => Path.Combine(App.PersistentDataPath, "data");

    /// <summary>
    /// The name comes without its extension: "visitor" gives {P}/data/visitor.txt.
    /// </summary>
    public static string PathOf(string dataFileName) => Path.Combine(DataFolder, dataFileName + ".txt");

    public static void saveData<T>(T dataToSave, string dataFileName)
    {
        string tempPath = PathOf(dataFileName);
        // Serialised before the try, so an exception thrown here reaches the caller and the file
        // on disk is not touched.
        byte[] jsonByte = Utf8.GetBytes(SaveJson.ToJson(dataToSave, indented: true));
        try
        {
            AtomicFile.WriteAllBytes(tempPath, jsonByte);
            Log.Info("Saved Data to: " + Shown(tempPath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Failed To PlayerInfo Data to: " + Shown(tempPath));
            Log.Warning("Error: " + e.Message);
            // The method returns nothing, so a caller learns of a failed write only through this
            // report and the log.
            WriteFailures.Report(tempPath, e);
        }
    }

    /// <summary>
    /// Null stands for a missing folder, a missing file, a failed read or malformed JSON alike;
    /// only the log tells them apart.
    /// </summary>
    public static T? loadData<T>(string dataFileName) where T : class
    {
        string tempPath = PathOf(dataFileName);
        if (!Directory.Exists(DataFolder))
        {
            Log.Warning("Directory does not exist");
            return null;
        }
        if (!File.Exists(tempPath))
        {
            Log.Info("File does not exist");
            return null;
        }
        byte[] jsonByte;
        try
        {
            jsonByte = File.ReadAllBytes(tempPath);
            Log.Info("Loaded Data from: " + Shown(tempPath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Failed To Load Data from: " + Shown(tempPath));
            Log.Warning("Error: " + e.Message);
            return null;
        }
        try
        {
            return SaveJson.FromJson<T>(Utf8.GetString(jsonByte));
        }
        catch (JsonException e)
        {
            Log.Warning("Failed To Load Data from: " + Shown(tempPath));
            Log.Warning("Error: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// True only when a file was there and has been removed; an absent record gives false, just as
    /// a failed delete does.
    /// </summary>
    public static bool deleteData(string dataFileName)
    {
        string tempPath = PathOf(dataFileName);
        if (!Directory.Exists(DataFolder))
        {
            Log.Warning("Directory does not exist");
            return false;
        }
        if (!File.Exists(tempPath))
        {
            Log.Info("File does not exist");
            return false;
        }
        try
        {
            File.Delete(tempPath);
            Log.Info("Data deleted from: " + Shown(tempPath));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Failed To Delete Data: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// For log text only: "/a/data/x.txt" reads "\a\data\x.txt", which is no usable path on Linux.
    /// </summary>
    private static string Shown(string path) => path.Replace("/", "\\");
}
