using Kelmoor.Platform;

namespace Kelmoor;

/// <summary>Keeps the live launch state and writes it to the encrypted save file whenever the app loses focus.</summary>
public class SavedDataHandler : Singleton<SavedDataHandler>
{
    /// <summary>Setting that holds the pass phrase the file key is derived from.</summary>
    public const string PassPhraseSetting = "Save:PassPhrase";

    public string password = "";
    public SaveData _saveData = new();
    public SaveData _DefaultSaveData = new();

    // Without a pass phrase or IV the state lives in memory only; re-reading would throw it away.
    private bool _storeUsable;

    public override void OnAwake()
    {
        base.OnAwake();
        Node.SurviveSceneLoads();
        if (string.IsNullOrEmpty(password)) password = AppConfig.Get(PassPhraseSetting);
        string? problem = DataEncoder.SettingsProblem(password);
        _storeUsable = problem == null;
        if (!_storeUsable)
        {
            Log.Error("Saved data is kept in memory only: " + problem + " (settings " + PassPhraseSetting + ", " + DataEncoder.IvSetting + ").");
            _saveData = SaveJson.Copy(_DefaultSaveData);
            return;
        }
        _saveData = SaveGameData.Load(_DefaultSaveData, password);
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!_storeUsable) return;
        if (!hasFocus) SaveGameData.Save(_saveData, password);
        else _saveData = SaveGameData.Load(_DefaultSaveData, password);
    }

    public void SaveData()
    {
        if (_storeUsable) SaveGameData.Save(_saveData, password);
    }

    public void ResetToDefault() =>
        _saveData = _storeUsable ? SaveGameData.Clear(_DefaultSaveData, password) : SaveJson.Copy(_DefaultSaveData);

    /// <summary>Marks that the app has been launched; written at the next focus loss.</summary>
    public void SetFirstLaunch()
    {
        if (!_saveData.isFirstLaunch) _saveData.isFirstLaunch = true;
    }

    public void AddSculp(string num, string title) => _saveData.mySculptures.Add(new MySculpture(num, title));
}
