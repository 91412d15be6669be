namespace Kelmoor;

/// <summary>One menu label.</summary>
[Serializable]
public class Menu
{
    public string num = "";
    public string title = "";
}
