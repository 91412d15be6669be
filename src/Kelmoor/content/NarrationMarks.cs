namespace Kelmoor;

/// <summary>The saved narration positions: one mark per stop, replaced by each new one.</summary>
public static class NarrationMarks
{
    /// <summary>Positions this close to either end are not worth a mark: "Resume at 0:01" says nothing.</summary>
    public const float Margin = 2f;

    /// <summary>The second to resume the stop's narration at, when a mark for this very file is kept.</summary>
    public static float? Get(SaveData data, string num, string audio)
    {
        var mark = data.narrationMarks.Find(m => m.Num == num);
        return mark != null && mark.Audio == audio ? mark.Seconds : null;
    }

    /// <summary>Keeps the position, or drops the mark when the position is at the very start or end.</summary>
    public static void Set(SaveData data, string num, string audio, float seconds, float length)
    {
        if (seconds < Margin || seconds > length - Margin)
        {
            Clear(data, num);
            return;
        }
        var mark = data.narrationMarks.Find(m => m.Num == num);
        if (mark == null) data.narrationMarks.Add(new NarrationMark(num, audio, seconds));
        else
        {
            mark.Audio = audio;
            mark.Seconds = seconds;
        }
    }

    public static void Clear(SaveData data, string num) => data.narrationMarks.RemoveAll(m => m.Num == num);
}
