using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.UI;

/// <summary>The ribbon over a stop page's quiz button with the stop's best quiz score ("Best 4/5"); hidden until the quiz was
/// finished once.</summary>
public class QuizBestRibbon : Component
{
    public Text txtBest = null!;

    /// <summary>Extra width around the text.</summary>
    public float padding = 36, minWidth = 112;

    public void Show(Poi poi)
    {
        var best = StopDetails.HasQuiz(poi) ? SavedDataHandler.Live?.BestQuizScore(poi.num) : null;
        Node.SetActive(best != null);
        if (best == null) return;
        txtBest.Content = Text(best);
        Node.SizeDelta = new System.Numerics.Vector2(Math.Max(minWidth, txtBest.PreferredWidth + padding), Node.SizeDelta.Y);
    }

    /// <summary>"Best 4/5" in the selected language.</summary>
    public static string Text(QuizScore best) =>
        string.Format(UICulture.Current, Localization.IsInitialized ? Localization.GetLocalizedString(UITextTables.TableName, "Quiz_Best") : "Best {0}/{1}", best.Best, best.Total);
}
