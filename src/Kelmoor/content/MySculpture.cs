namespace Kelmoor;

/// <summary>A sculpture of the visitor's list with its visited mark.</summary>
public class MySculpture
{
    public string Num = "";
    public string Title = "";
    public bool IsVisited;

    public MySculpture() { }

    public MySculpture(string num, string title)
    {
        Num = num;
        Title = title;
        IsVisited = false;
    }
}
