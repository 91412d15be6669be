using System.Text.Json.Serialization;

namespace Kelmoor;

/// <summary>The visitor state kept between launches in the encrypted save file.</summary>
/// <remarks>Fields added later go at the end and default when a file written before them lacks them or holds null.</remarks>
public class SaveData : IJsonOnDeserialized
{
    public bool isFirstLaunch;
    public bool isSoundOn;
    public bool isMusicOn;
    public List<MySculpture> mySculptures = new();

    /// <summary>Where each stop's narration was left; a file from before the player has none.</summary>
    public List<NarrationMark> narrationMarks = new();

    /// <summary>The best quiz result of each stop, one entry per stop; a file from before quiz results has none.</summary>
    public List<QuizScore> quizBestScores = new();

    void IJsonOnDeserialized.OnDeserialized()
    {
        // A file written with "mySculptures": null still gives an empty list, as a new record has.
        mySculptures ??= new();
        narrationMarks ??= new();
        quizBestScores ??= new();
        // A mark without its stop or file can never be offered again.
        narrationMarks.RemoveAll(m => m?.Num == null || m.Audio == null);
        Clean();
    }

    /// <summary>Makes the lists hold one entry per stop: a stop listed twice keeps its first entry, visited when any entry
    /// was, with the first title that is not empty; a stop's quiz keeps its best result. Empty entries go.</summary>
    public void Clean()
    {
        var sculptures = new List<MySculpture>();
        foreach (var s in mySculptures)
        {
            if (s == null) continue;
            s.Num ??= "";
            s.Title ??= "";
            var first = sculptures.Find(k => k.Num == s.Num);
            if (first == null)
            {
                sculptures.Add(s);
                continue;
            }
            first.IsVisited |= s.IsVisited;
            if (first.Title.Length == 0) first.Title = s.Title;
        }
        mySculptures = sculptures;

        var scores = new List<QuizScore>();
        foreach (var q in quizBestScores)
        {
            if (q == null) continue;
            q.Num ??= "";
            int i = scores.FindIndex(k => k.Num == q.Num);
            if (i < 0) scores.Add(q);
            else if (q.IsBetterThan(scores[i])) scores[i] = q;
        }
        quizBestScores = scores;
    }
}
