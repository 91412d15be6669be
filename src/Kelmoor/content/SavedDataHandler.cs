using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor;

/// <summary>Keeps the live launch state and writes it to the encrypted save file whenever the app loses focus.</summary>
public class SavedDataHandler : Singleton<SavedDataHandler>, ILaunchRecord
{
    /// <summary>Setting that holds the pass phrase the file key is derived from.</summary>
    public const string PassPhraseSetting = "Save:PassPhrase";

    public string password = "";
    public SaveData _saveData = new();
    public SaveData _DefaultSaveData = new();

    // Without a pass phrase or IV the state lives in memory only; re-reading would throw it away.
    private bool _storeUsable;

    /// <summary>App seconds between tries to write what a failed save left in memory (and the preferences).</summary>
    public const float RetrySeconds = 5f;

    // The live state is newer than the file: a save failed (a full or read-only disk). Re-reading the file would lose it.
    private bool _unsaved;
    private double _nextTry;

    /// <summary>True while the live state waits to be written because a save failed.</summary>
    public bool HasUnsaved => _unsaved;

    public override void OnAwake()
    {
        base.OnAwake();
        Node.SurviveSceneLoads();
        Runtime.Current.Register<ILaunchRecord>(this);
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
        if (!hasFocus) Write();
        // What is only in memory stays: it is written when there is room again.
        else if (!_unsaved || Write()) _saveData = SaveGameData.Load(_DefaultSaveData, password);
    }

    public void SaveData()
    {
        if (_storeUsable) Write();
    }

    protected override void Update()
    {
        if (!(_unsaved || Runtime.Current.Preferences.HasUnsaved) || Time.TimeSinceStart < _nextTry) return;
        _nextTry = Time.TimeSinceStart + RetrySeconds;
        if (Runtime.Current.Preferences.HasUnsaved && Prefs.Save()) Log.Info("The preferences were written after all.");
        if (_unsaved && Write()) Log.Info("The saved data was written after all.");
    }

    private bool Write()
    {
        bool written = SaveGameData.Save(_saveData, password);
        _unsaved = !written;
        if (!written) _nextTry = Time.TimeSinceStart + RetrySeconds;
        return written;
    }

    public void ResetToDefault() =>
        _saveData = _storeUsable ? SaveGameData.Clear(_DefaultSaveData, password) : SaveJson.Copy(_DefaultSaveData);

    /// <summary>Marks that the app has been launched; written at the next focus loss.</summary>
    public void SetFirstLaunch()
    {
        if (!_saveData.isFirstLaunch) _saveData.isFirstLaunch = true;
    }

    public void AddSculp(string num, string title) => _saveData.mySculptures.Add(new MySculpture(num, title));

    /// <summary>Raised when a visit or a quiz result was recorded.</summary>
    public event Action? Changed;

    public bool IsVisited(string num) => _saveData.mySculptures.Exists(s => s.Num == num && s.IsVisited);

    /// <summary>How many of the stops have been visited.</summary>
    public int VisitedCount(IEnumerable<string> nums) => nums.Distinct().Count(IsVisited);

    /// <summary>Records a visit, one entry per stop whatever <see cref="AddSculp"/> put in the list, and saves at once.</summary>
    /// <returns>True when the stop was not visited before.</returns>
    public bool MarkVisited(string num, string title)
    {
        if (IsVisited(num) && _saveData.mySculptures.Count(s => s.Num == num) == 1) return false;
        bool before = IsVisited(num);
        var entry = _saveData.mySculptures.Find(s => s.Num == num);
        if (entry == null) _saveData.mySculptures.Add(entry = new MySculpture(num, title));
        entry.IsVisited = true;
        if (entry.Title.Length == 0) entry.Title = title;
        _saveData.Clean();
        SaveData();
        Changed?.Invoke();
        return !before;
    }

    /// <summary>Takes a visit back (one marked by mistake) and saves at once.</summary>
    /// <returns>True when the stop was visited before.</returns>
    public bool UnmarkVisited(string num)
    {
        if (!IsVisited(num)) return false;
        foreach (var entry in _saveData.mySculptures.Where(s => s.Num == num)) entry.IsVisited = false;
        SaveData();
        Changed?.Invoke();
        return true;
    }

    /// <summary>The stop's best quiz result, or none before its quiz was finished once.</summary>
    public QuizScore? BestQuizScore(string num) => _saveData.quizBestScores.Find(q => q.Num == num);

    /// <summary>Keeps a finished quiz's result when it beats the stop's best, and saves.</summary>
    /// <returns>True when it is the new best.</returns>
    public bool RecordQuizScore(string num, int score, int total)
    {
        var result = new QuizScore(num, score, total);
        var best = BestQuizScore(num);
        if (best != null && !result.IsBetterThan(best)) return false;
        if (best != null) _saveData.quizBestScores.Remove(best);
        _saveData.quizBestScores.Add(result);
        SaveData();
        Changed?.Invoke();
        return true;
    }

    /// <summary>The keeper of the running app, or none.</summary>
    public static SavedDataHandler? Live => instance is { IsDestroyed: false } h && h.IsAttached ? h : null;
}
