namespace Kelmoor;

/// <summary>A quiz (no request fills it).</summary>
[Serializable]
public class Quiz
{
    public string num = "";
    public string name = "";
    public string sculp_id = "";
    public List<Questions> questions = new();
}
