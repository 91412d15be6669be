namespace Kelmoor;

/// <summary>One answer; is_correct "1" marks the correct one.</summary>
[Serializable]
public class Answer
{
    public string num = "";
    public string question_id = "";
    public string answer = "";
    public string is_correct = "";
}
