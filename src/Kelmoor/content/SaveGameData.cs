using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Kelmoor.Platform;

namespace Kelmoor;

/// <summary>Reads and writes the encrypted save file "GameData.dat".</summary>
public static class SaveGameData
{
    /// <summary>Setting that makes the loaded state appear in the log (development builds).</summary>
    public const string DevelopmentBuildSetting = "App:DevelopmentBuild";

    public static string filePath => App.PersistentDataPath + "/GameData.dat";

    /// <summary>Where a file that cannot be read back is moved, so the visitor's data is kept for inspection.</summary>
    public static string damagedPath => filePath + ".damaged";

    /// <summary>Encrypts the record's JSON and replaces the file; false (with an error logged) when nothing was written.</summary>
    public static bool Save<T>(T _data, string password)
    {
        string? problem = DataEncoder.SettingsProblem(password);
        if (problem != null)
        {
            Log.Error("Saved data not written: " + problem + ".");
            return false;
        }
        try
        {
            string encrypted = DataEncoder.EncryptThis(SaveJson.ToJson(_data), password);
            AtomicFile.WriteAllBytes(filePath, Encoding.UTF8.GetBytes(encrypted));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Saved data not written to " + filePath + ": " + e.Message);
            WriteFailures.Report(filePath, e);
            return false;
        }
    }

    /// <summary>The record in the file; on a first launch the defaults are written first. Never answers the defaults object itself.</summary>
    public static T Load<T>(T defaultData, string password) => Load(defaultData, password, true);

    /// <summary>Deletes the file, writes the defaults and answers them as read back.</summary>
    public static T Clear<T>(T defaultData, string password)
    {
        try
        {
            if (File.Exists(filePath)) File.Delete(filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Saved data not deleted from " + filePath + ": " + e.Message);
        }
        Save(defaultData, password);
        return Load(defaultData, password);
    }

    private static T Load<T>(T defaultData, string password, bool mayWriteDefaults)
    {
        string? problem = DataEncoder.SettingsProblem(password);
        if (problem != null)
        {
            Log.Error("Saved data not loaded: " + problem + "; the defaults are used.");
            return SaveJson.Copy(defaultData);
        }
        if (!File.Exists(filePath))
        {
            if (mayWriteDefaults && Save(defaultData, password)) return Load(defaultData, password, false);
            return SaveJson.Copy(defaultData);
        }

        string text;
        try
        {
            text = Encoding.UTF8.GetString(File.ReadAllBytes(filePath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable is not damaged: leave the file where it is.
            Log.Error("Saved data not read from " + filePath + ": " + e.Message + "; the defaults are used.");
            return SaveJson.Copy(defaultData);
        }

        try
        {
            string json = DataEncoder.Decrypt(text, password);
            if (AppConfig.GetBool(DevelopmentBuildSetting, false)) Log.Info(json);
            return SaveJson.FromJson<T>(json);
        }
        catch (Exception e) when (e is FormatException or CryptographicException or JsonException or DecoderFallbackException)
        {
            MoveAside(e);
            if (mayWriteDefaults && Save(defaultData, password)) return Load(defaultData, password, false);
            return SaveJson.Copy(defaultData);
        }
    }

    private static void MoveAside(Exception why)
    {
        try
        {
            File.Move(filePath, damagedPath, true);
            Log.Error("The saved data could not be read (" + why.Message + "); it was moved to " + damagedPath + " and the defaults are used.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The saved data could not be read (" + why.Message + ") nor moved aside (" + e.Message + "); the defaults are used.");
        }
    }
}
