namespace Kelmoor;

/// <summary>One quiz question of a stop.</summary>
[Serializable]
public class Questions
{
    public string poi_id = "";
    public string question = "";
    public string type = "";
    public List<Answer> answers = new();
}
