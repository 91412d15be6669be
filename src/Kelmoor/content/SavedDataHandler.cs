namespace Kelmoor;

/// <summary>Keeps the launch state in the encrypted save file.</summary>
public class SavedDataHandler : Singleton<SavedDataHandler>
{
    public void SetFirstLaunch() { }
}
