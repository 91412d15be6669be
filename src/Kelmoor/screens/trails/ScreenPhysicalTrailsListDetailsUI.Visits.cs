using Kelmoor.Platform;
using Kelmoor.UIKit;

namespace Kelmoor.UI;

// The visit: "Mark as visited" (opening the page inside the stop's zone counts as a visit too) and the best quiz result.
public partial class ScreenPhysicalTrailsListDetailsUI
{
    public Button visitBtn = null!;
    public Text txtVisit = null!;
    public Image visitBg = null!;
    public QuizBestRibbon quizBest = null!;

    private SavedDataHandler? _listening;

    /// <summary>Records the visit when the visitor is at the stop, and shows the visit and the quiz result.</summary>
    private void ShowVisit()
    {
        var saved = SavedDataHandler.Live;
        if (saved != null && saved != _listening)
        {
            if (_listening != null) _listening.Changed -= RefreshVisit;
            saved.Changed += RefreshVisit;
            _listening = saved;
        }
        ArrivalWatch.Live?.VisitIfOnSite(poi);
        RefreshVisit();
    }

    public void RefreshVisit()
    {
        if (IsDestroyed) return;
        var saved = SavedDataHandler.Live;
        bool visited = saved?.IsVisited(poi.num) == true;
        txtVisit.Content = Localised(visited ? "Visited" : "Mark_Visited");
        visitBtn.Interactable = !visited;
        visitBg.Color = visited ? Theme.Primary.WithA(0.08f) : Theme.Surface;
        visitBg.Outline = visited ? null : new Outline(4f, Theme.Primary);
        quizBest.Show(poi);
    }

    /// <summary>The "Mark as visited" button: records the stop as visited and saves.</summary>
    public void MarkAsVisited()
    {
        SavedDataHandler.Live?.MarkVisited(poi.num, poi.Name);
        RefreshVisit();
    }

    protected override void OnDestroy()
    {
        if (_listening != null) _listening.Changed -= RefreshVisit;
        _listening = null;
        base.OnDestroy();
    }
}
