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
        return mark != null && SameFile(mark.Audio, audio) ? mark.Seconds : null;
    }

    /// <summary>The narration's file: the address's path, without host and port. The embedded server takes another port at
    /// each start, so the whole address would never match again; the path keeps one language's file apart from another's.
    /// Marks saved before hold the whole address and compare by its path too.</summary>
    public static string FileOf(string audio)
    {
        if (Uri.TryCreate(audio, UriKind.Absolute, out var u) && !u.IsFile) return Uri.UnescapeDataString(u.AbsolutePath);
        int cut = audio.IndexOfAny(['?', '#']);
        return cut >= 0 ? audio[..cut] : audio;
    }

    private static bool SameFile(string kept, string audio) => FileOf(kept) == FileOf(audio);

    /// <summary>Keeps the position, or drops the mark when the position is at the very start or end.</summary>
    public static void Set(SaveData data, string num, string audio, float seconds, float length)
    {
        if (seconds < Margin || seconds > length - Margin)
        {
            Clear(data, num);
            return;
        }
        var mark = data.narrationMarks.Find(m => m.Num == num);
        if (mark == null) data.narrationMarks.Add(new NarrationMark(num, FileOf(audio), seconds));
        else
        {
            mark.Audio = FileOf(audio);
            mark.Seconds = seconds;
        }
    }

    public static void Clear(SaveData data, string num) => data.narrationMarks.RemoveAll(m => m.Num == num);
}
