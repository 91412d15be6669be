namespace Kelmoor;

/// <summary>Where the visitor left a stop's narration: the stop, the narration file it was (another language is another file) and the second.</summary>
public class NarrationMark
{
    public string Num = "";
    public string Audio = "";
    public float Seconds;

    public NarrationMark() { }

    public NarrationMark(string num, string audio, float seconds)
    {
        Num = num;
        Audio = audio;
        Seconds = seconds;
    }
}
