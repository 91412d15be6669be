using System.Text.Json.Serialization;

namespace Kelmoor;

/// <summary>The visitor state kept between launches in the encrypted save file.</summary>
public class SaveData : IJsonOnDeserialized
{
    public bool isFirstLaunch;
    public bool isSoundOn;
    public bool isMusicOn;
    public List<MySculpture> mySculptures = new();

    /// <summary>Where each stop's narration was left; a file from before the player has none.</summary>
    public List<NarrationMark> narrationMarks = new();

    // A file written with "mySculptures": null still gives an empty list, as a new record has.
    void IJsonOnDeserialized.OnDeserialized()
    {
        mySculptures ??= new();
        narrationMarks ??= new();
        // A mark without its stop or file can never be offered again.
        narrationMarks.RemoveAll(m => m?.Num == null || m.Audio == null);
    }
}
