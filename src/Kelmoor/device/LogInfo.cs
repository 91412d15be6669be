using System.Text.Json.Serialization;

namespace Kelmoor;

/// <summary>The captured log of a run, oldest entry first.</summary>
public class LogInfo : IJsonOnDeserialized
{
    public List<Logs> logInfoList = new();

    void IJsonOnDeserialized.OnDeserialized() => logInfoList ??= new();
}
