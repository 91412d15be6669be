namespace Kelmoor;

/// <summary>A stop's best quiz result: right answers out of the questions the quiz had then.</summary>
public class QuizScore
{
    public string Num = "";
    public int Best;
    public int Total;

    public QuizScore() { }

    public QuizScore(string num, int best, int total)
    {
        Num = num;
        Best = best;
        Total = total;
    }

    /// <summary>More right answers is better; with as many, the earlier result stays.</summary>
    public bool IsBetterThan(QuizScore other) => Best > other.Best;
}
