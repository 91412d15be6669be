using System.Text.Json.Serialization;

namespace Kelmoor;

/// <summary>The visitor state kept between launches in the encrypted save file.</summary>
public class SaveData : IJsonOnDeserialized
{
    public bool isFirstLaunch;
    public bool isSoundOn;
    public bool isMusicOn;
    public List<MySculpture> mySculptures = new();

    // A file written with "mySculptures": null still gives an empty list, as a new record has.
    void IJsonOnDeserialized.OnDeserialized() => mySculptures ??= new();
}
